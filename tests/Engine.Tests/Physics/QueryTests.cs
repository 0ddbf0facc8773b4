/*
 * Runs rays, lines, sphere and capsule casts and overlap tests against the small world of
 * PhysicsFixture and compares the hits with values worked out from its layout. xUnit makes a new
 * instance for each test case, so the constructor builds the world afresh once the base
 * constructor has run, and a test may move, resize or destroy colliders. Later tests pin down when
 * moves and setting changes become visible, and the last compares the search with a plain loop
 * over many colliders. Changing a fixture position or size shifts expected distances here.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;
using P = NorvexVR.Engine.Physics;

namespace NorvexVR.Tests.Physics;

public class QueryTests : EngineTest
{
    const float Tol = 1e-4f;
    readonly PhysicsFixture world;

    public QueryTests() => world = new PhysicsFixture();

    static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True((expected - actual).magnitude <= tol, $"expected {expected:F5}, got {actual:F5}");
    }

    static void Near(float expected, float actual, float tol = Tol) => Assert.InRange(actual, expected - tol, expected + tol);

    /// <summary>
    /// Attribute arguments must be constants, so rows name a collider and this turns the name into
    /// the object. A name it does not know throws, so a misspelt row fails.
    /// </summary>
    Collider Named(string name) => name switch
    {
        "Floor" => world.Floor,
        "Wall" => world.Wall,
        "Crate" => world.Crate,
        "Zone" => world.Zone,
        "Ball" => world.Ball,
        "Plate" => world.Plate,
        "GentleRamp" => world.GentleRamp,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The crate's near face is at 3 - 0.5 = 2.5 and the ball's at 8 - 0.5 = 7.5, and the diagonal
    /// ray needs 5 * sqrt(2) = 7.071 to gain 5 in x. At y = 1.5 the ray passes over the crate and
    /// the zone, both 1 high, and reaches the plate.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0, 0, 0, 1, "Crate", 2.5f, 0, 0, -1)]
    [InlineData(0, 2, 0, 1, 0, 0, "Wall", 5f, -1, 0, 0)]
    [InlineData(0, 5, 0, 0, -1, 0, "Floor", 5f, 0, 1, 0)]
    [InlineData(0, 0.5f, 0, 1, 0, 1, "Wall", 7.0710678f, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, 0, -1, "Ball", 7.5f, 0, 0, 1)]
    [InlineData(0, 1.5f, 0, 0, 0, 1, "Plate", 10f, 0, 0, -1)]
    public void Raycast_reports_the_nearest_hit_with_its_normal(float ox, float oy, float oz, float dx, float dy, float dz,
        string expected, float distance, float nx, float ny, float nz)
    {
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz).normalized;
        Assert.True(P.Raycast(origin, dir, out var hit));
        Assert.Same(Named(expected), hit.collider);
        Assert.Same(Named(expected).transform, hit.transform);
        Near(distance, hit.distance);
        Near(origin + dir * distance, hit.point);
        Near(new Vector3(nx, ny, nz), hit.normal);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_ray_down_onto_a_ramp_meets_its_tilted_surface(float upSlope)
    {
        // Up the slope is towards -z. With upSlope 1 the ray falls at z = -3, where the surface is
        // tan(20) = 0.364 high; with 4 it is 1.456 high.
        float z = PhysicsFixture.RampFoot - upSlope;
        Assert.True(P.Raycast(new Vector3(-3, 10, z), Vector3.down, out var hit));
        Assert.Same(world.GentleRamp, hit.collider);
        Near(PhysicsFixture.RampHeight(20, z), hit.point.y);
        Near(PhysicsFixture.RampNormal(20), hit.normal);
    }

    /// <summary>
    /// The crate is on layer 9 and the zone on layer 0. Masking out the crate lets the ray go on to
    /// the zone's face at 6 - 0.5 = 5.5. With only the wall's layer left, the ray runs parallel to
    /// the wall and finds nothing, so that row's distance is unused.
    /// </summary>
    [Theory]
    [InlineData(P.AllLayers, "Crate", 2.5f)]
    [InlineData(P.DefaultRaycastLayers, "Crate", 2.5f)]
    [InlineData(~(1 << PhysicsFixture.PropsLayer), "Zone", 5.5f)]
    [InlineData(1 << 0, "Zone", 5.5f)]
    [InlineData(1 << PhysicsFixture.WallsLayer, null, 0f)]
    public void Layer_masks_leave_out_colliders_on_other_layers(int mask, string? expected, float distance)
    {
        bool hit = P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, out var h, 100f, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Same(Named(expected), h.collider);
        Near(distance, h.distance);
    }

    [Fact]
    public void The_ignore_raycast_layer_is_skipped_by_the_default_mask_only()
    {
        world.Crate.sceneObject.layer = LayerMask.NameToLayer("Ignore Raycast");
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, out var h));
        Assert.Same(world.Zone, h.collider);
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, out h, 100f, P.AllLayers));
        Assert.Same(world.Crate, h.collider);
    }

    /// <summary>
    /// UseGlobal follows queriesHitTriggers, while Collide and Ignore override it; the last two
    /// rows set the global switch against the argument to show that. Only the zone is a trigger, so
    /// it alone comes and goes.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Crate Zone Plate")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Crate Plate")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Crate Zone Plate")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Crate Plate")]
    public void RaycastAll_lists_every_hit_nearest_first(QueryTriggerInteraction q, bool globalTriggers, string expected)
    {
        P.queriesHitTriggers = globalTriggers;
        var hits = P.RaycastAll(new Ray(new Vector3(0, 0.5f, 0), Vector3.forward), 100f, P.AllLayers, q);
        // The names are joined in the order returned, so this checks the sorting as well as the
        // set.
        Assert.Equal(expected, string.Join(' ', hits.Select(h => h.collider!.name)));
        var distances = new Dictionary<string, float> { ["Crate"] = 2.5f, ["Zone"] = 5.5f, ["Plate"] = 10f };
        foreach (var h in hits) Near(distances[h.collider!.name], h.distance);
    }

    [Fact]
    public void Mesh_colliders_are_hit_from_the_front_only_unless_back_faces_are_asked_for()
    {
        // This point is behind the plate, looking at its back. The limit of 5 ends the ray at z =
        // 7, short of the zone's far face at 6.5, so nothing else can be hit.
        var from = new Vector3(0, 1, 12);
        Assert.False(P.Raycast(from, Vector3.back, out _, 5f));
        P.queriesHitBackfaces = true;
        Assert.True(P.Raycast(from, Vector3.back, out var h, 5f));
        Assert.Same(world.Plate, h.collider);
        Near(2f, h.distance);
        // The plate's front faces -z, but a back-face hit reports the normal turned towards the
        // ray's origin, here +z.
        Near(Vector3.forward, h.normal);
    }

    /// <summary>
    /// The crate's face is at z = 2.5, and the middle rows end 0.0001 on either side of it, so the
    /// line's length must act as the limit.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.4999f, false)]
    [InlineData(2.5001f, true)]
    [InlineData(3f, true)]
    public void Linecast_finds_what_lies_between_its_ends(float endZ, bool expected)
    {
        Assert.Equal(expected, P.Linecast(new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, endZ), out var h));
        if (expected) Near(new Vector3(0, 0.5f, 2.5f), h.point);
    }

    [Fact]
    public void Rays_beyond_max_distance_or_with_no_direction_hit_nothing()
    {
        Assert.False(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, 2.49f));
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, 2.51f));
        // A zero direction is answered with no hit rather than an exception.
        Assert.False(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.zero));
        // an origin inside a solid does not report that solid
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 3), Vector3.forward, out var h));
        Assert.Same(world.Zone, h.collider);
    }

    [Theory]
    // a sphere of radius 0.5 at y 2 running into the wall's face
    [InlineData(0, 2, 0, 0.5f, 1, 0, 0, "Wall", 4.5f, 5, 2, 0, -1, 0, 0)]
    // radius 0.5 at y 1.3 clips the crate's top front edge (y 1, z 2.5): 0.3 down and 0.4 back
    [InlineData(0, 1.3f, 0, 0.5f, 0, 0, 1, "Crate", 2.1f, 0, 1, 2.5f, 0, 0.6f, -0.8f)]
    // against another sphere: centres 0.75 apart at contact
    [InlineData(0, 1, 0, 0.25f, 0, 0, -1, "Ball", 7.25f, 0, 1, -7.5f, 0, 0, 1)]
    // against the mesh plate's face
    [InlineData(0.3f, 1.5f, 0, 0.5f, 0, 0, 1, "Plate", 9.5f, 0.3f, 1.5f, 10, 0, 0, -1)]
    public void SphereCast_stops_where_the_sphere_first_touches(float ox, float oy, float oz, float r, float dx, float dy, float dz,
        string expected, float distance, float px, float py, float pz, float nx, float ny, float nz)
    {
        // Triggers are ignored so that the zone, which stands in front of the plate, cannot take
        // the hit. In the plate row the sphere's underside is at 1.5 - 0.5 = 1, level with the
        // crate's top, and skimming it must not count.
        Assert.True(P.SphereCast(new Vector3(ox, oy, oz), r, new Vector3(dx, dy, dz), out var hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(Named(expected), hit.collider);
        Near(distance, hit.distance);
        Near(new Vector3(px, py, pz), hit.point);
        Near(new Vector3(nx, ny, nz), hit.normal);
    }

    [Fact]
    public void SphereCast_onto_a_ramp_touches_along_its_normal()
    {
        // At z = -5 the surface is 3 * tan(20) = 1.092 high and 0.4 / cos(20) = 0.426, so the
        // sphere travels 10 - 1.092 - 0.426 = 8.482.
        float z = PhysicsFixture.RampFoot - 3f, r = 0.4f;
        Assert.True(P.SphereCast(new Vector3(-3, 10, z), r, Vector3.down, out var hit));
        Assert.Same(world.GentleRamp, hit.collider);
        // the centre stops r from the plane: r / cos(20) above the surface point under it
        Near(10f - PhysicsFixture.RampHeight(20, z) - r / MathF.Cos(20 * Mathf.Deg2Rad), hit.distance);
        Near(PhysicsFixture.RampNormal(20), hit.normal);
    }

    [Fact]
    public void CapsuleCastAll_touches_the_wall_and_respects_masks()
    {
        // The capsule's lowest point is at 1 - 0.5 = 0.5, clear of the floor, which leaves the
        // wall as the single hit at 5 - 0.5 = 4.5.
        var hits = P.CapsuleCastAll(new Vector3(0, 1, 0), new Vector3(0, 2, 0), 0.5f, Vector3.right, 10f);
        var wall = Assert.Single(hits);
        Assert.Same(world.Wall, wall.collider);
        Near(4.5f, wall.distance);
        Near(-1f, wall.normal.x);
        Near(5f, wall.point.x);
        // The capsule's side meets the wall along its whole axis, so any contact height between 1
        // and 2 is equally right.
        Assert.InRange(wall.point.y, 1f - Tol, 2f + Tol);

        Assert.Empty(P.CapsuleCastAll(new Vector3(0, 1, 0), new Vector3(0, 2, 0), 0.5f, Vector3.right, 10f, ~(1 << PhysicsFixture.WallsLayer)));
        Assert.True(P.CapsuleCast(new Vector3(0, 1, 0), new Vector3(0, 2, 0), 0.5f, Vector3.right, out var single, 10f));
        Near(4.5f, single.distance);
    }

    [Fact]
    public void A_horizontal_capsule_cast_down_lands_flat_on_the_crate()
    {
        // The axis is 0.6 long and lies within the crate's top, which is 1 wide, so the contact is
        // flat and the normal has no tilt.
        var hits = P.CapsuleCastAll(new Vector3(-0.3f, 3, 3), new Vector3(0.3f, 3, 3), 0.25f, Vector3.down, 10f, 1 << PhysicsFixture.PropsLayer);
        var h = Assert.Single(hits);
        Near(3f - 1f - 0.25f, h.distance);
        Near(Vector3.up, h.normal);
    }

    /// <summary>
    /// The first sphere is 0.4 above the floor with radius 0.3 and so misses it; the last has the
    /// wall 0.3 away, just within its 0.31.
    /// </summary>
    [Theory]
    [InlineData(0, 0.4f, 3, 0.3f, "Crate")]            // inside the crate
    [InlineData(0, 0.2f, 2.3f, 0.25f, "Crate Floor")]  // 0.2 from both
    [InlineData(0, 5, 0, 0.5f, "")]
    [InlineData(4.7f, 2, 0, 0.31f, "Wall")]
    public void CapsuleCastAll_of_length_zero_is_an_overlap_test(float x, float y, float z, float r, string expected)
    {
        var a = new Vector3(x, y, z);
        // The end points are only 0.01 apart, so the capsule is nearly a sphere, and OverlapSphere
        // below must find the same colliders.
        var hits = P.CapsuleCastAll(a, a + new Vector3(0, 0.01f, 0), r, Vector3.forward, 0f, P.AllLayers, QueryTriggerInteraction.Ignore);
        // Both sides are sorted because hits at distance 0 have no nearest-first order to check.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), hits.Select(h => h.collider!.name).Order());
        foreach (var h in hits)
        {
            // An overlap at the start has no contact to describe: distance and point are zero, and
            // the normal is the cast direction reversed.
            Assert.Equal(0f, h.distance);
            Assert.Equal(Vector3.zero, h.point);
            Near(Vector3.back, h.normal);
        }
        var overlap = P.OverlapSphere(a, r, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), overlap.Select(c => c.name).Order());
    }

    [Fact]
    public void A_single_cast_skips_what_it_starts_in_but_the_all_form_reports_it()
    {
        var start = new Vector3(0, 0.5f, 3); // inside the crate
        Assert.True(P.SphereCast(start, 0.1f, Vector3.forward, out var h, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(world.Plate, h.collider);
        // The crate comes first, as an overlap at the start, then the plate at 10 - 3 - 0.1 = 6.9.
        // Without Ignore the zone would come between them.
        var all = P.SphereCastAll(start, 0.1f, Vector3.forward, 100f, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Crate", "Plate"], all.Select(x => x.collider!.name));
        Near(6.9f, all[1].distance);
    }

    [Fact]
    public void OverlapSphere_filters_by_mask_and_triggers()
    {
        // The sphere is 0.2 from both crate and floor, so the mask alone keeps the floor out of
        // the first result.
        var at = new Vector3(0, 0.2f, 2.3f);
        Assert.Equal(["Crate"], P.OverlapSphere(at, 0.25f, 1 << PhysicsFixture.PropsLayer).Select(c => c.name));
        Assert.Equal(["Zone"], P.OverlapSphere(new Vector3(0, 0.5f, 6), 0.1f).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0.5f, 6), 0.1f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(P.CheckSphere(at, 0.25f));
        Assert.False(P.CheckSphere(new Vector3(0, 3, 0), 0.25f));
    }

    [Fact]
    public void OverlapBox_uses_the_box_orientation()
    {
        // a thin box, turned 45 degrees about y, reaches the crate's corner only when turned
        var center = new Vector3(1.2f, 0.5f, 2.0f);
        // Unturned, the box spans x from 1.15 to 1.25, clear of the crate's side at 0.5. Turned by
        // -45 degrees its long axis points along (-0.707, 0, 0.707), so its end reaches about
        // (0.49, 0.5, 2.71), just inside the crate. Turning it the other way would miss.
        var half = new Vector3(0.05f, 0.1f, 1.0f);
        Assert.Empty(P.OverlapBox(center, half, Quaternion.identity, 1 << PhysicsFixture.PropsLayer));
        Assert.Equal(["Crate"], P.OverlapBox(center, half, Quaternion.Euler(0, -45, 0), 1 << PhysicsFixture.PropsLayer).Select(c => c.name));
    }

    [Fact]
    public void Moved_colliders_are_found_where_they_are_after_a_sync()
    {
        var ray = new Ray(new Vector3(0, 0.5f, 0), Vector3.forward);
        // This first query matters: it syncs the frame, so the move below comes after the sync and
        // stays unseen.
        Assert.True(P.Raycast(ray, out var h));
        Near(2.5f, h.distance);
        world.Crate.transform.position = new Vector3(0, 0.5f, 1.5f);
        // same frame, no sync: queries still see the last synced place
        Assert.True(P.Raycast(ray, out h));
        Near(2.5f, h.distance);
        P.SyncTransforms();
        Assert.True(P.Raycast(ray, out h));
        Near(1f, h.distance);

        world.Crate.transform.position = new Vector3(0, 0.5f, 2f);
        Host.Step(); // a new frame syncs before its first query
        Assert.True(P.Raycast(ray, out h));
        Near(1.5f, h.distance);

        // With automatic syncing the move shows in the same frame, without a step or an explicit
        // call: 4 - 0.5 = 3.5.
        P.autoSyncTransforms = true;
        world.Crate.transform.position = new Vector3(0, 0.5f, 4f);
        Assert.True(P.Raycast(ray, out h));
        Near(3.5f, h.distance);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_leave_the_world()
    {
        var ray = new Ray(new Vector3(0, 0.5f, 0), Vector3.forward);
        world.Crate.enabled = false;
        // A disabled collider reports default bounds, not the last ones it had.
        Assert.Equal(default, world.Crate.bounds);
        Assert.True(P.Raycast(ray, out var h));
        Assert.Same(world.Zone, h.collider);
        world.Crate.enabled = true;
        world.Zone.sceneObject.SetActive(false);
        Assert.Equal(["Crate", "Plate"], P.RaycastAll(ray).Select(x => x.collider!.name));
        EngineObject.Destroy(world.Crate.sceneObject);
        // The step lets the destruction take effect; the test makes no claim about queries in the
        // same frame.
        Host.Step();
        Assert.Equal(["Plate"], P.RaycastAll(ray).Select(x => x.collider!.name));
    }

    [Fact]
    public void Changing_a_collider_setting_takes_effect_at_once()
    {
        world.Crate.size = new Vector3(1, 1, 3);
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.forward, out var h));
        Near(1.5f, h.distance);
        // This is set after a query has already run in the frame, so a setting must not wait for
        // the next sync as a move does. Radius 1 gives 8 - 1 = 7.
        world.Ball.radius = 1f;
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.back, out h));
        Near(7f, h.distance);
    }

    [Fact]
    public void Many_colliders_agree_with_a_brute_force_search()
    {
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 6 + 1, rng.NextSingle() * 30 - 15);
            var so = new SceneObject("r" + i);
            so.transform.position = p;
            so.transform.rotation = Quaternion.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, 0);
            Collider c = (i % 3) switch
            {
                0 => so.AddComponent<BoxCollider>(),
                1 => so.AddComponent<SphereCollider>(),
                _ => so.AddComponent<CapsuleCollider>(),
            };
            all.Add(c);
        }
        // The zone is left out because the search below ignores triggers. A solid collider added
        // to the fixture must be listed here too, or the search could find it and the loop would
        // not.
        all.AddRange([world.Floor, world.Wall, world.Crate, world.Ball, world.Plate, world.GentleRamp, world.SteepRamp, world.LowLedge, world.HighLedge]);
        for (int k = 0; k < 200; k++)
        {
            var ray = new Ray(new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 8, rng.NextSingle() * 30 - 15),
                new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            float best = float.PositiveInfinity;
            Collider? bestC = null;
            // Asks one collider at a time, so the reference does not depend on how the world picks
            // candidates. Both sides use the same limit of 50.
            foreach (var c in all)
                if (c.Raycast(ray, out var ch, 50f) && ch.distance < best) { best = ch.distance; bestC = c; }
            bool hit = P.Raycast(ray, out var h, 50f, P.AllLayers, QueryTriggerInteraction.Ignore);
            Assert.Equal(bestC is not null, hit);
            // The tolerance grows with distance: 1e-4 up to 1, and 0.002 at 20.
            if (hit) { Assert.Same(bestC, h.collider); Near(best, h.distance, 1e-4f * MathF.Max(1f, best)); }
        }
    }
}
