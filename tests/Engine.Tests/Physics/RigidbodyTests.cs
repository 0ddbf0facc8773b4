/*
 * Lets rigid bodies fall, rest and slide in the fixture world, and checks constraints and forces.
 * Body puts a collider and a Rigidbody on a scene object, the test sets its fields, and the host
 * advances 0.02 s a frame, so step counts stand for times. The tests of flags and forces read the
 * result back without a step.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Physics;

public class RigidbodyTests : EngineTest
{
    /// <summary>
    /// The fixture is not kept in a field: its colliders join the world when added, and the tests
    /// need only its floor and crate to land on.
    /// </summary>
    public RigidbodyTests() : base(frameTime: 0.02f) => new PhysicsFixture();

    static Rigidbody Body(string shape, Vector3 at)
    {
        var so = new SceneObject("body");
        so.transform.position = at;
        switch (shape)
        {
            case "box": so.AddComponent<BoxCollider>(); break;
            case "sphere": so.AddComponent<SphereCollider>(); break;
            default: so.AddComponent<CapsuleCollider>(); break;
        }
        return so.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void Falls_under_gravity_and_rests_on_the_floor(string shape, float restHeight)
    {
        var rb = Body(shape, new Vector3(10, 5, -10));
        Host.Step(25); // half a second: 0.5 g t^2 = 1.226 m
        // The range leaves room for summing in steps: if speed is updated before position, the
        // drop is 9.81 * 0.02^2 * 325 = 1.275, a little more than the formula gives.
        Assert.InRange(rb.transform.position.y, 5f - 1.3f, 5f - 1.15f);
        Assert.True(rb.velocity.y < -4.5f);
        Host.StepSeconds(2);
        Assert.InRange(rb.transform.position.y, restHeight - 1e-3f, restHeight + 1e-3f);
        // The speed must be exactly zero at rest, and the further second below must show no
        // sinking or jitter.
        Assert.Equal(0f, rb.velocity.y);
        float y = rb.transform.position.y;
        Host.Step(50);
        Assert.Equal(y, rb.transform.position.y, 5);
    }

    [Fact]
    public void Lands_on_a_crate_and_keeps_its_sideways_speed_on_the_floor()
    {
        var onCrate = Body("box", new Vector3(0, 4, 3));
        // Starts 0.1 above its rest height, so it lands while moving; 2 s at speed 1 takes x from
        // 10 to 12, and the contact must not slow it.
        var sliding = Body("sphere", new Vector3(10, 0.6f, -10));
        sliding.velocity = new Vector3(1, 0, 0);
        Host.StepSeconds(2);
        Assert.InRange(onCrate.transform.position.y, 1.5f - 1e-3f, 1.5f + 1e-3f);
        Assert.InRange(sliding.transform.position.x, 12f - 0.05f, 12f + 0.05f);
        Assert.Equal(1f, sliding.velocity.x, 4);
    }

    /// <summary>
    /// Each row gives one reason to stay put; a free body would fall about 4.9 m in the second.
    /// </summary>
    [Theory]
    [InlineData(true, false, RigidbodyConstraints.None)]
    [InlineData(false, true, RigidbodyConstraints.None)]
    [InlineData(false, false, RigidbodyConstraints.FreezePositionY)]
    public void Kinematic_bodies_gravity_off_and_frozen_axes_stay_put(bool kinematic, bool noGravity, RigidbodyConstraints c)
    {
        var rb = Body("box", new Vector3(10, 5, -10));
        rb.isKinematic = kinematic;
        rb.useGravity = !noGravity;
        rb.constraints = c;
        Host.StepSeconds(1);
        Assert.Equal(5f, rb.transform.position.y);
    }

    [Fact]
    public void Freeze_rotation_maps_to_the_rotation_constraints()
    {
        var rb = Body("box", new Vector3(10, 5, -10));
        rb.freezeRotation = true;
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.constraints);
        rb.constraints |= RigidbodyConstraints.FreezePositionX;
        rb.freezeRotation = false;
        Assert.Equal(RigidbodyConstraints.FreezePositionX, rb.constraints);
    }

    [Fact]
    public void Forces_change_velocity_by_mode()
    {
        var rb = Body("box", new Vector3(10, 5, -10));
        rb.mass = 2f;
        // An impulse is divided by mass, 4 / 2 = 2, while VelocityChange ignores mass and adds 1,
        // giving 3 rather than 2.5.
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.velocity.x, 5);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.velocity.x, 5);
    }
}
