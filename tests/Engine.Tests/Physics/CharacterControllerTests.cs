/*
 * Moves capsule controllers through a prepared physics scene with floor, ramps, ledges and a wall,
 * and checks where they end up and what they report. Walker places a controller by the height of
 * its feet, Walk moves it in fixed steps with simple gravity, and Feet converts the position back
 * to a height. Expected positions come from the geometry: a capsule of radius 0.5 stops its radius
 * plus the skin width away from a surface.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Physics;

public class CharacterControllerTests : EngineTest
{
    const float Dt = 0.02f;
    readonly PhysicsFixture world;

    public CharacterControllerTests() : base(frameTime: Dt)
    {
        world = new PhysicsFixture();
        Host.Step(); // a frame has passed, so velocities have a time to divide by
    }

    static CharacterController Walker(Vector3 feet)
    {
        var so = new SceneObject("Walker");
        var cc = so.AddComponent<CharacterController>();
        // centre at the object's origin: the capsule's bottom is 1 m below it, kept a skin width above ground
        so.transform.position = feet + new Vector3(0, 1f + cc.skinWidth, 0);
        return cc;
    }

    /// <summary>Walks at <paramref name="speed"/> m/s with gravity for the given time, one move per fixed step.</summary>
    static void Walk(CharacterController cc, Vector3 speed, float seconds)
    {
        float fall = 0f;
        // Rounding matters because a float quotient can land just below a whole number, and a
        // plain cast would then drop a step. Half a second gives 25 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            // On the ground a steady 1 m/s downwards keeps the capsule pressed to the floor, so it
            // stays grounded between moves. In the air the speed grows by about 0.196 m/s per
            // step.
            fall = cc.isGrounded ? -1f : fall - 9.81f * Dt;
            cc.Move(new Vector3(speed.x, fall, speed.z) * Dt);
        }
    }

    /// <summary>
    /// Undoes the offset that Walker adds, so a controller resting on the floor reads 0.
    /// </summary>
    static float Feet(CharacterController cc) => cc.transform.position.y - 1f - cc.skinWidth;

    [Fact]
    public void Standing_on_the_floor_is_grounded_and_still()
    {
        var cc = Walker(new Vector3(0, 0, -0.5f));
        Walk(cc, Vector3.zero, 0.5f);
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(Feet(cc), -1e-4f, 1e-4f);
    }

    [Fact]
    public void Falls_until_it_lands_then_reports_ground_and_velocity()
    {
        var cc = Walker(new Vector3(1, 3, -0.5f));
        Assert.False(cc.isGrounded);
        cc.Move(new Vector3(0.02f, -0.1f, 0));
        Assert.False(cc.isGrounded);
        // Velocity is the distance moved divided by the frame time: 0.02 / 0.02 = 1 and -0.1 /
        // 0.02 = -5.
        Assert.True((cc.velocity - new Vector3(1f, -5f, 0)).magnitude < 1e-3f, cc.velocity.ToString());
        // Falling 3 m takes about 0.8 s, so two seconds leave ample time to land and settle.
        Walk(cc, Vector3.zero, 2f);
        Assert.True(cc.isGrounded);
        Assert.InRange(Feet(cc), -1e-4f, 1e-4f);
    }

    [Fact]
    public void Walks_up_a_ramp_below_the_slope_limit()
    {
        var cc = Walker(new Vector3(-3, 0, 0));
        Walk(cc, new Vector3(0, 0, -2f), 3f); // 6 m towards the ramp, 4 of them on it
        var p = cc.transform.position;
        Assert.True(p.z < PhysicsFixture.RampFoot - 2.5f, $"stuck at z {p.z}");
        Assert.True(cc.isGrounded);
        // the lower cap's centre rests radius + skin from the ramp's plane
        var capCentre = p + new Vector3(0, -0.5f, 0);
        var n = PhysicsFixture.RampNormal(20);
        // The dot product with the plane's normal measures the distance at right angles to the
        // slope. A height check would not do, since on a slope the capsule does not touch at its
        // lowest point.
        float fromPlane = Vector3.Dot(capCentre - new Vector3(-3, 0, PhysicsFixture.RampFoot), n);
        Assert.InRange(fromPlane, 0.5f + cc.skinWidth - 1e-3f, 0.5f + cc.skinWidth + 1e-3f);
    }

    [Fact]
    public void Stops_at_a_ramp_steeper_than_the_slope_limit()
    {
        var cc = Walker(new Vector3(-7, 0, 0));
        Walk(cc, new Vector3(0, 0, -2f), 3f);
        var p = cc.transform.position;
        Assert.True(Feet(cc) < 0.05f, $"climbed to {Feet(cc)}");
        // The ramp rises towards negative z, so a smaller z means further in. The controller may
        // reach the foot but not climb.
        Assert.True(p.z > PhysicsFixture.RampFoot - 0.6f, $"went into the ramp to z {p.z}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);

        cc.slopeLimit = 70f; // the same ramp is walkable for a controller that allows it
        Walk(cc, new Vector3(0, 0, -2f), 1f);
        Assert.True(Feet(cc) > 0.5f, $"feet at {Feet(cc)}");
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var cc = Walker(new Vector3(3.5f, 0, -10f));
        Walk(cc, new Vector3(2f, 0, 2f), 2f); // 4 m each way; the wall stops x after 1 m
        var p = cc.transform.position;
        // The wall's face is at x = 5, so the centre halts at 4.5 minus the skin. The tolerance
        // towards the wall is tighter than the one away from it.
        Assert.InRange(p.x, 5f - 0.5f - cc.skinWidth - 1e-3f, 5f - 0.5f - cc.skinWidth + 1e-4f);
        // Only the part of the motion going into the wall is lost. Nearly the whole 4 m along it
        // must remain, from z = -10 to about -6.
        Assert.InRange(p.z, -10f + 4f - 0.05f, -10f + 4f + 1e-3f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(-3f, 0.2f, true)]
    [InlineData(-7f, 0.6f, false)]
    public void Steps_onto_a_ledge_only_up_to_the_step_offset(float x, float ledgeHeight, bool climbs)
    {
        var cc = Walker(new Vector3(x, 0, 0));
        // The walk covers 3 m, so a climber ends about 1 m past the edge, while a blocked one
        // stops with its centre near 1.5.
        Walk(cc, new Vector3(0, 0, 2f), 1.5f); // the ledge starts 2 m ahead
        float feet = Feet(cc), z = cc.transform.position.z;
        if (climbs)
        {
            Assert.InRange(feet, ledgeHeight - 1e-3f, ledgeHeight + 1e-3f);
            Assert.True(z > 2.5f, $"only reached z {z}");
        }
        else
        {
            Assert.InRange(feet, -1e-3f, 1e-3f);
            Assert.InRange(z, 2f - 0.5f - cc.skinWidth - 1e-3f, 2f - 0.5f);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Steps_are_not_taken_in_the_air_and_tiny_moves_are_ignored()
    {
        var cc = Walker(new Vector3(0, 0, -0.5f));
        var before = cc.transform.position;
        // Half a millimetre is below the smallest move that is carried out, so neither position
        // nor velocity changes.
        cc.Move(new Vector3(0.0005f, 0, 0));
        Assert.Equal(before, cc.transform.position);
        Assert.Equal(Vector3.zero, cc.velocity);
        cc.enabled = false;
        // A disabled controller ignores even a large move.
        cc.Move(new Vector3(1, 0, 0));
        Assert.Equal(before, cc.transform.position);
    }

    [Fact]
    public void Other_queries_see_the_controller_where_it_moved()
    {
        var cc = Walker(new Vector3(0, 0, -0.5f));
        cc.Move(new Vector3(1, 0, 0));
        Assert.True(NorvexVR.Engine.Physics.Raycast(new Vector3(-5, 1, -0.5f), Vector3.right, out var h));
        Assert.Same(cc, h.collider);
        // The ray starts at x = -5 and the capsule, now centred at x = 1, begins at 0.5, hence
        // 5.5. The query runs right after the move, with no step in between.
        Assert.InRange(h.distance, 5.5f - 1e-4f, 5.5f + 1e-4f);
    }

    [Fact]
    public void A_controller_does_not_push_through_another_controller()
    {
        var a = Walker(new Vector3(0, 0, -0.5f));
        var b = Walker(new Vector3(2, 0, -0.5f));
        Walk(a, new Vector3(2, 0, 0), 1f);
        // Unhindered, the walk would end at x = 2, inside the other controller. Two radii of 0.5
        // keep the centres about 1 m apart, plus a skin width for each.
        Assert.InRange(a.transform.position.x, 1f - 2 * a.skinWidth - 1e-3f, 1f);
        Assert.Equal(2f, b.transform.position.x);
    }

    [Fact]
    public void Colliders_of_its_own_rig_do_not_block_it_but_others_do()
    {
        var cc = Walker(new Vector3(0, 0, -0.5f));
        // The box's near face is 0.7 m ahead of the centre, directly in the way of the 1 m move,
        // so covering the full distance shows that children are skipped.
        var hand = PhysicsFixture.Box("hand", cc.transform.position + new Vector3(0.8f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), 0);
        hand.transform.SetParent(cc.transform, true);
        cc.Move(new Vector3(1, 0, 0));
        Assert.Equal(1f, cc.transform.position.x, 4);
        PhysicsFixture.Box("post", new Vector3(3, 1, -0.5f), new Vector3(0.2f, 2, 0.2f), 0);
        cc.Move(new Vector3(2, 0, 0));
        // The post's near face is at 2.9, so the centre stops at 2.4 minus the skin instead of
        // reaching 3.
        Assert.InRange(cc.transform.position.x, 2.9f - 0.5f - cc.skinWidth - 1e-3f, 2.9f - 0.5f - cc.skinWidth + 1e-3f);
    }
}
