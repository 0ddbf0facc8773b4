/*
 * Drives bodies, controllers and plain colliders into solids and trigger volumes and checks which
 * enter, stay and exit callbacks reach both sides, and in what order. The helpers of ContactTest
 * build the objects and give them a ContactLog, so the callbacks of a scene land in one list in
 * call order. A test steps the engine, notes the log's length before a change, and compares the
 * entries after it. Runs of stays are folded where their number depends on timing, so the expected
 * lists show the sequence alone.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Contacts;

public sealed class ContactEventTests : ContactTest
{
    [Fact]
    public void A_sphere_falling_onto_a_box_enters_once_stays_while_it_rests_and_exits_when_lifted()
    {
        Floor();
        var ball = Ball("ball", new Vector3(0, 2, 0));
        // 60 steps are 1.2 s. The ball falls 1.5 m before its underside meets the floor's top at y
        // = 0, which takes about 28 steps under 9.81 m/s² and ends near 5.4 m/s. That leaves some
        // 30 steps of rest, enough for the more than 20 stays asked for below.
        Host.Step(60);
        Assert.InRange(ball.transform.position.y, 0.5f - 1e-3f, 0.5f + 1e-3f);

        var enter = Assert.Single(log, e => e.Callback == "CollisionEnter" && e.Receiver == "ball");
        // the impact as the ball met the floor: the floor rises towards it at the fall speed, normal up
        Assert.InRange(enter.RelativeVelocity.y, 4.5f, 6f);
        Assert.True((enter.Normal - Vector3.up).magnitude < 1e-3f, enter.Normal.ToString());
        Assert.Equal(1, enter.Contacts);
        var floorEnter = Assert.Single(log, e => e.Callback == "CollisionEnter" && e.Receiver == "floor");
        Assert.Equal(enter.FixedTime, floorEnter.FixedTime);
        // The floor gets the same impact seen from its own side, so the sign turns round.
        Assert.InRange(floorEnter.RelativeVelocity.y, -6f, -4.5f);
        Assert.True(log.Count(e => e.ToString() == "ball CollisionStay floor") > 20);

        // Made kinematic first, so that gravity does not bring the ball back onto the floor during
        // the ten steps, which would log a second enter.
        ball.isKinematic = true;
        ball.transform.position = new Vector3(0, 5, 0);
        int before = log.Count;
        Host.Step(10);
        // the floor was made first: its side of the pair hears first
        Assert.Equal(["floor CollisionExit ball", "ball CollisionExit floor"], log.Skip(before).Select(e => e.ToString()));
        Assert.Equal(["ball CollisionEnter floor", "ball CollisionStay floor", "ball CollisionExit floor"], Folded(Of("ball")));
        // An exit carries no contact points, as the two no longer touch.
        Assert.Equal(0, log[^1].Contacts);
    }

    [Fact]
    public void A_character_controller_walking_through_a_trigger_volume_enters_stays_and_exits_on_both_sides()
    {
        var volume = Thing<BoxCollider>("volume", Vector3.zero);
        volume.isTrigger = true;
        volume.size = new Vector3(2, 3, 2);
        var cc = Thing<CharacterController>("walker", new Vector3(-3, 0, 0));
        cc.sceneObject.AddComponent<Walker>().Speed = new Vector3(2, 0, 0);
        // 3.2 s at 2 m/s is 6.4 m, from x = -3 to 3.4, well past the volume's far side at x = 1.
        Host.StepSeconds(3.2);

        Assert.True(cc.transform.position.x > 3f);
        Assert.Equal(["walker TriggerEnter volume", "walker TriggerStay volume", "walker TriggerExit volume"], Folded(Of("walker")));
        Assert.Equal(["volume TriggerEnter walker", "volume TriggerStay walker", "volume TriggerExit walker"], Folded(Of("volume")));
        // inside while the capsule, widened by skin and offsets, reaches the 2 m box: (2 + 1 + 2 x 0.09 + 0.01) / 2 m/s
        int stays = log.Count(e => e.ToString() == "walker TriggerStay volume");
        // 3.19 m at 2 m/s is 1.595 s, or about 80 fixed steps of 0.02 s. The range leaves room for
        // the step that reports the enter and for edges that fall between two steps.
        Assert.InRange(stays, 75, 82);
    }

    /// <summary>
    /// Moves through the controller's own Move, in the fixed step, so that the walk goes through
    /// its collision handling.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public Vector3 Speed;
        protected override void FixedUpdate() => GetComponent<CharacterController>()!.Move(Speed * Time.deltaTime);
    }

    /// <summary>
    /// Writes the position directly, with no velocity and no sweep, so solids do not stop it. This
    /// lets one script carry kinematic, controller and static colliders through the target.
    /// </summary>
    sealed class Teleporter : Behaviour
    {
        public Vector3 Speed;
        protected override void FixedUpdate() => transform.position += Speed * Time.deltaTime;
    }

    /// <summary>
    /// Kind of mover, whether the target is a trigger, and the folded callbacks expected on the
    /// mover. The target's list is derived from the mover's in the test.
    /// </summary>
    public static TheoryData<string, bool, string[]> Movers => new()
    {
        { "kinematic", true, ["mover TriggerEnter target", "mover TriggerStay target", "mover TriggerExit target"] },
        { "kinematic", false, ["mover CollisionEnter target", "mover CollisionStay target", "mover CollisionExit target"] },
        { "controller", true, ["mover TriggerEnter target", "mover TriggerStay target", "mover TriggerExit target"] },
        { "dynamic, no gravity", true, ["mover TriggerEnter target", "mover TriggerStay target", "mover TriggerExit target"] },
        // neither side has a rigidbody or is a controller: no callbacks
        { "static", true, [] },
        { "static", false, [] },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Whatever_moves_a_collider_through_a_trigger_or_a_solid_decides_the_callbacks(string mover, bool trigger, string[] expected)
    {
        var target = Thing<BoxCollider>("target", Vector3.zero);
        target.isTrigger = trigger;
        Collider moving = mover == "controller" ? Thing<CharacterController>("mover", new Vector3(-3, 0, 0)) : Thing<SphereCollider>("mover", new Vector3(-3, 0, 0));
        var so = moving.sceneObject;
        if (mover == "kinematic") so.AddComponent<Rigidbody>().isKinematic = true;
        // The dynamic body is carried by its velocity instead of the script. Gravity is off so
        // that it keeps its height and crosses the target.
        if (mover.StartsWith("dynamic"))
        {
            var rb = so.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(3, 0, 0);
        }
        else so.AddComponent<Teleporter>().Speed = new Vector3(3, 0, 0);
        // 2.2 s at 3 m/s is 6.6 m, from x = -3 to 3.6, so the mover has left the target and the
        // exit is in the log.
        Host.StepSeconds(2.2);

        Assert.True(so.transform.position.x > 3f);
        Assert.Equal(expected, Folded(Of("mover")));
        Assert.Equal(expected.Select(e => e.Replace("mover ", "@").Replace(" target", " mover").Replace("@", "target ")), Folded(Of("target")));
        if (mover == "kinematic" && !trigger)
        {
            // the kinematic body's speed comes from how far its transform moved in the step
            var enter = log.First(e => e.Callback == "CollisionEnter" && e.Receiver == "mover");
            // Relative velocity is the other side's minus the receiver's: 0 - 3 = -3 along x.
            Assert.True((enter.RelativeVelocity - new Vector3(-3, 0, 0)).magnitude < 1e-2f, enter.RelativeVelocity.ToString());
        }
    }

    [Fact]
    public void An_ignored_layer_pair_neither_blocks_nor_reports_and_collides_again_when_restored()
    {
        Floor(layer: 9);
        var volume = Thing<BoxCollider>("volume", new Vector3(0, 2.5f, 0));
        volume.isTrigger = true;
        volume.sceneObject.layer = 9;
        NorvexVR.Engine.Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since the setting belongs to the pair and not to an
        // order. Layer 8 against itself stays unaffected.
        Assert.True(NorvexVR.Engine.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(NorvexVR.Engine.Physics.GetIgnoreLayerCollision(8, 8));
        var ghost = Ball("ghost", new Vector3(0, 4, 0), layer: 8);
        // The control: a ball on layer 0, off to the side of the volume, must still land on the
        // same floor.
        var solid = Ball("solid", new Vector3(3, 4, 0), layer: 0);
        Host.Step(60);

        Assert.True(ghost.transform.position.y < -1f, "fell through the floor");
        Assert.InRange(solid.transform.position.y, 0.5f - 1e-3f, 0.5f + 1e-3f);
        Assert.Empty(Of("ghost"));
        Assert.Contains("solid CollisionEnter floor", Of("solid"));

        NorvexVR.Engine.Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(NorvexVR.Engine.Physics.GetIgnoreLayerCollision(8, 9));
        // The ghost has gathered speed in its fall, so it is cleared to make the second drop start
        // from rest.
        ghost.velocity = Vector3.zero;
        ghost.transform.position = new Vector3(0, 4, 0);
        Host.Step(60);
        // Nothing was logged for the ghost before the pair was restored, so this is the second
        // fall alone: through the volume first, then onto the floor.
        Assert.Equal(["ghost TriggerEnter volume", "ghost TriggerStay volume", "ghost TriggerExit volume", "ghost CollisionEnter floor", "ghost CollisionStay floor"],
            Folded(Of("ghost")));
        Assert.Throws<ArgumentOutOfRangeException>(() => NorvexVR.Engine.Physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => NorvexVR.Engine.Physics.GetIgnoreLayerCollision(0, -1));
    }

    /// <summary>
    /// The object that is destroyed or deactivated hears nothing, but its partner does. If only a
    /// collider goes, the object and its log live on and both sides hear the exit. Where the ball
    /// loses both contacts, the floor's pair comes first because the floor was made before the
    /// volume.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        // what happens to the resting ball or the floor, and the callbacks of the next fixed step
        { "disable floor collider", ["floor CollisionExit ball", "ball CollisionExit floor"] },
        { "destroy floor", ["ball CollisionExit floor"] },
        { "destroy floor collider now", ["floor CollisionExit ball", "ball CollisionExit floor"] },
        { "disable ball collider", ["floor CollisionExit ball", "ball CollisionExit floor", "volume TriggerExit ball", "ball TriggerExit volume"] },
        { "deactivate ball", ["floor CollisionExit ball", "volume TriggerExit ball"] },
        { "destroy ball", ["floor CollisionExit ball", "volume TriggerExit ball"] },
        { "disable trigger", ["volume TriggerExit ball", "ball TriggerExit volume"] },
        { "destroy trigger", ["ball TriggerExit volume"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_disabled_or_destroyed_collider_ends_its_contacts_with_an_exit(string change, string[] expected)
    {
        var floor = Floor();
        var volume = Thing<BoxCollider>("volume", new Vector3(0, 0.5f, 0));
        volume.isTrigger = true;
        var ball = Ball("ball", new Vector3(0, 0.6f, 0));
        // The ball starts 0.1 m above its resting height, so 20 steps are enough for it to land
        // and settle. Its last two entries must then be the stays of both contacts.
        Host.Step(20);
        Assert.Contains("ball CollisionStay floor", Of("ball").TakeLast(2));
        Assert.Contains("ball TriggerStay volume", Of("ball").TakeLast(2));

        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (change)
        {
            case "disable floor collider": floor.enabled = false; break;
            case "destroy floor": EngineObject.Destroy(floor.sceneObject); break;
            case "destroy floor collider now": EngineObject.DestroyImmediate(floor); break;
            case "disable ball collider": ballCollider.enabled = false; break;
            case "deactivate ball": ball.sceneObject.SetActive(false); break;
            case "destroy ball": EngineObject.Destroy(ball.sceneObject); break;
            case "disable trigger": volume.enabled = false; break;
            case "destroy trigger": EngineObject.Destroy(volume.sceneObject); break;
        }
        // a disable ends the contacts at the next fixed step; a Destroy at the end of the frame, so one step later
        int before = log.Count;
        // Two steps cover both timings. Stays are filtered out, because the surviving contact goes
        // on and a destroyed one may report one more.
        Host.Step(2);
        var next = log.Skip(before).Where(e => !e.Callback.EndsWith("Stay")).Select(e => e.ToString()).ToList();
        Assert.Equal(expected, next);
        // Works from the wording of the case: "ball" ends both contacts, "floor" or "trigger" only
        // its own. A new case must keep to these words.
        bool lostFloor = change.Contains("floor") || change.Contains("ball");
        bool lostTrigger = change.Contains("trigger") || change.Contains("ball");
        int after = log.Count;
        Host.Step(3);
        var later = log.Skip(after).ToList();
        Assert.DoesNotContain(later, e => e.Callback.EndsWith("Exit") || e.Callback.EndsWith("Enter"));
        // The contact that was not touched must still report stays, and the ended one must be
        // silent.
        Assert.Equal(lostFloor, !later.Any(e => e.Callback == "CollisionStay"));
        Assert.Equal(lostTrigger, !later.Any(e => e.Callback == "TriggerStay"));
        // The floor's exit could still read the name of the ball that was being destroyed.
        if (change == "destroy ball") Assert.True(log.Last(e => e.Callback == "CollisionExit").Other == "ball");
    }

    [Theory]
    [InlineData("turn into a trigger", new[] { "floor CollisionExit ball", "ball CollisionExit floor", "floor TriggerEnter ball", "ball TriggerEnter floor" })]
    [InlineData("disable and enable again", new[] { "floor CollisionExit ball", "ball CollisionExit floor", "floor CollisionEnter ball", "ball CollisionEnter floor" })]
    public void A_contact_that_changes_kind_or_restarts_between_steps_exits_before_it_enters_again(string change, string[] expected)
    {
        var floor = Floor();
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        // Kinematic, so the ball stays in place when the floor turns into a trigger and no longer
        // holds it up.
        ball.isKinematic = true;
        Host.Step(5);
        if (change == "turn into a trigger") floor.isTrigger = true;
        else { floor.enabled = false; floor.enabled = true; }
        int before = log.Count;
        Host.Step();
        Assert.Equal(expected, log.Skip(before).Select(e => e.ToString()));
    }
}
