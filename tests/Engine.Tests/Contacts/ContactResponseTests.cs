/*
 * Checks what contacts do to bodies and controllers: the order of callbacks, the impulse between
 * two dynamic bodies, stacking, a controller's wall hits, and whether queries see triggers. Scenes
 * come from the ContactTest helpers, and the expected numbers follow from momentum and from the
 * sizes of the shapes. The order test runs one seeded scene twice, with a restart between, and
 * compares the logs as text.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Contacts;

public sealed class ContactResponseTests : ContactTest
{
    /// <summary>Balls dropped at seeded places onto a floor, some through a trigger; returns the whole log as text.</summary>
    List<string> DropScene()
    {
        log.Clear();
        Floor();
        var volume = Thing<BoxCollider>("volume", new Vector3(0, 2, 0));
        volume.isTrigger = true;
        volume.size = new Vector3(6, 1, 6);
        // A fixed seed puts the balls in the same places in both runs.
        var rng = new Random(5);
        // Start heights differ by at most 2 mm, so many balls land in the same fixed step and the
        // order within a step is really tested.
        for (int i = 0; i < 12; i++)
            Ball("ball" + i, new Vector3(rng.NextSingle() * 8 - 4, 3 + (i % 3) * 0.001f, rng.NextSingle() * 8 - 4));
        Host.StepSeconds(1.5);
        return log.Select(e => $"{e.FixedTime:F2} {e}").ToList();
    }

    [Fact]
    public void Callbacks_of_a_fixed_step_run_in_pair_order_lower_collider_first_and_repeat_exactly()
    {
        var first = DropScene();
        // Twelve balls, with one enter on the ball and one on the floor, make 24. Enters between
        // balls can add more.
        Assert.True(log.Count(e => e.Callback == "CollisionEnter") >= 24, "every ball lands");
        foreach (var step in log.GroupBy(e => e.FixedTime))
        {
            var events = step.ToList();
            for (int i = 1; i < events.Count; i++)
            {
                // Within a step, collisions and triggers share one order: pair keys never fall,
                // and inside a pair the receiver with the lower id comes first.
                Assert.True(events[i - 1].PairKey <= events[i].PairKey, $"{events[i - 1]} before {events[i]}");
                if (events[i - 1].PairKey == events[i].PairKey)
                    Assert.True(events[i - 1].ReceiverId < events[i].ReceiverId, $"{events[i - 1]} before {events[i]}");
            }
        }
        // several balls land in the same step: their enters come out in that order too
        Assert.Contains(log.Where(e => e.Callback == "CollisionEnter").GroupBy(e => e.FixedTime), g => g.Count() >= 4);

        // The text holds times, names and callbacks but no instance ids, so the second run can
        // match even if ids differ.
        Restart();
        Assert.Equal(first, DropScene());
    }

    public static TheoryData<float, float, float, float> Impacts => new()
    {
        // mass and speed along x of the left and the right ball
        { 1f, 1f, 2f, -2f },
        { 1f, 3f, 2f, 0f },
        { 4f, 1f, 0f, -5f },
        { 1f, 1f, 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void Two_dynamic_bodies_meet_with_an_inelastic_impulse_that_keeps_momentum_and_does_not_overlap(float massL, float massR, float speedL, float speedR)
    {
        var left = Ball("left", new Vector3(-2, 1, 0));
        // The centres are 2 m apart and the radii are 0.5 m, so 1 m is left to close. The slowest
        // case closes at 2 m/s and meets after 0.5 s of the 2 s that are run.
        var right = Ball("right", new Vector3(0, 1, 0));
        foreach (var (rb, m, v) in new[] { (left, massL, speedL), (right, massR, speedR) })
        {
            rb.useGravity = false;
            rb.mass = m;
            rb.velocity = new Vector3(v, 0, 0);
        }
        Host.Step(100);

        // With no bounce, both end at the speed that keeps total momentum. For masses 1 and 3 at
        // speeds 2 and 0 this is 2 / 4 = 0.5, and the impulse on the left ball is 1 x (0.5 - 2) =
        // -1.5.
        float common = (massL * speedL + massR * speedR) / (massL + massR);
        Assert.Equal(common, left.velocity.x, 3);
        Assert.Equal(common, right.velocity.x, 3);
        Assert.Equal(0f, left.velocity.y, 5);
        float gap = right.transform.position.x - left.transform.position.x;
        // Two radii make 1 m. Less would be an overlap, and more than 5 cm extra would mean they
        // stopped short or drifted apart.
        Assert.InRange(gap, 1f - 1e-3f, 1.05f);

        var enter = Assert.Single(log, e => e.Receiver == "left" && e.Callback == "CollisionEnter");
        Assert.Equal(speedR - speedL, enter.RelativeVelocity.x, 3);
        // The normal points from the other collider towards the receiver, so the left ball sees it
        // pointing left.
        Assert.True((enter.Normal - Vector3.left).magnitude < 1e-3f, enter.Normal.ToString());
        // the impulse on the left ball is its change of momentum, pointing away from the right one
        Assert.Equal(massL * (common - speedL), enter.Impulse.x, 3);
        var rightEnter = Assert.Single(log, e => e.Receiver == "right" && e.Callback == "CollisionEnter");
        Assert.Equal(-enter.Impulse.x, rightEnter.Impulse.x, 3);
    }

    [Fact]
    public void A_ball_dropped_onto_a_resting_ball_stays_on_it_and_neither_sinks_into_the_floor()
    {
        Floor();
        var lower = Ball("lower", new Vector3(0, 0.6f, 0));
        var upper = Ball("upper", new Vector3(0, 3f, 0));
        Host.StepSeconds(3);
        Assert.InRange(lower.transform.position.y, 0.5f - 1e-3f, 0.5f + 1e-3f);
        // One ball diameter above the lower one's 0.5. The tolerance is wider than for the ball on
        // the floor.
        Assert.InRange(upper.transform.position.y, 1.5f - 0.01f, 1.5f + 0.01f);
        Assert.Contains("upper CollisionStay lower", Of("upper").TakeLast(1));
        // resting on the floor, the lower ball reports the floor's support along the normal
        var rest = log.Last(e => e.Receiver == "lower" && e.Other == "floor");
        Assert.True(rest.Impulse.y > 0f, rest.Impulse.ToString());
    }

    /// <summary>
    /// The second value only tells whether hits are expected: 0 for none, anything else for many.
    /// </summary>
    public static TheoryData<bool, int> WallLayers => new() { { false, 1 }, { true, 0 } };

    [Theory]
    [MemberData(nameof(WallLayers))]
    public void A_controller_walking_into_a_wall_hears_the_hit_unless_the_layers_pass_through(bool ignored, int wallHits)
    {
        var wall = Thing<BoxCollider>("wall", new Vector3(2, 1, 0));
        wall.size = new Vector3(1, 2, 4);
        wall.sceneObject.layer = 5;
        if (ignored) NorvexVR.Engine.Physics.IgnoreLayerCollision(0, 5);
        var cc = Thing<CharacterController>("walker", new Vector3(0, 1, 0));
        var records = new HashSet<object>();
        // 50 moves of 0.05 m add up to 2.5 m, which takes an unblocked walker past x = 2.4. No
        // engine step runs here, so the hits are reported from within Move itself.
        for (int i = 0; i < 50; i++)
        {
            cc.Move(new Vector3(0.05f, 0, 0));
            foreach (var e in log.Where(e => e.Callback == "ControllerHit")) records.Add(e.Record!);
        }

        var hits = log.Where(e => e.Callback == "ControllerHit").ToList();
        if (wallHits == 0)
        {
            Assert.Empty(hits);
            Assert.True(cc.transform.position.x > 2.4f);
            return;
        }
        Assert.True(hits.Count > 10, "every blocked move reports the wall");
        Assert.All(hits, h => Assert.Equal("wall", h.Other));
        var hit = (ControllerColliderHit)hits[^1].Record!;
        Assert.Same(cc, hit.controller);
        Assert.Same(wall, hit.collider);
        Assert.True((hit.normal - Vector3.left).magnitude < 1e-3f, hit.normal.ToString());
        Assert.Equal(Vector3.right, hit.moveDirection);
        Assert.InRange(hit.point.x, 1.5f - 1e-3f, 1.5f + 1e-3f);
        // The wall's near face is at 2 - 0.5 = 1.5. The walker stops its radius of 0.5 and its
        // skin width short of that.
        Assert.InRange(cc.transform.position.x, 1.5f - 0.5f - cc.skinWidth - 1e-3f, 1.5f - 0.5f - cc.skinWidth + 1e-3f);
        Assert.Single(records); // one record, refreshed by each move
    }

    /// <summary>
    /// Global setting, the query's own argument, and whether the trigger is seen. Collide and
    /// Ignore override the global setting, and UseGlobal follows it.
    /// </summary>
    public static TheoryData<bool, QueryTriggerInteraction, bool> TriggerQueries => new()
    {
        { true, QueryTriggerInteraction.UseGlobal, true },
        { false, QueryTriggerInteraction.UseGlobal, false },
        { false, QueryTriggerInteraction.Collide, true },
        { true, QueryTriggerInteraction.Ignore, false },
    };

    [Theory]
    [MemberData(nameof(TriggerQueries))]
    public void Queries_see_triggers_as_the_global_setting_or_their_own_argument_says(bool hitTriggers, QueryTriggerInteraction q, bool seen)
    {
        var volume = Thing<BoxCollider>("volume", new Vector3(0, 0, 5));
        volume.isTrigger = true;
        NorvexVR.Engine.Physics.queriesHitTriggers = hitTriggers;
        Assert.Equal(seen, NorvexVR.Engine.Physics.Raycast(Vector3.zero, Vector3.forward, 10f, NorvexVR.Engine.Physics.DefaultRaycastLayers, q));
        // The sphere reaches from z = 3 to 5 and so touches the volume's centre.
        Assert.Equal(seen, NorvexVR.Engine.Physics.OverlapSphere(new Vector3(0, 0, 4), 1f, NorvexVR.Engine.Physics.AllLayers, q).Length == 1);
        Assert.Equal(seen, NorvexVR.Engine.Physics.SphereCastAll(Vector3.zero, 0.2f, Vector3.forward, 10f, NorvexVR.Engine.Physics.DefaultRaycastLayers, q).Length == 1);
    }
}
