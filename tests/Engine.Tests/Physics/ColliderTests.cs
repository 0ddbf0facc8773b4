/*
 * Checks collider shapes, bounds and ray hits, and beside them layer names, the reset of gravity
 * and the empty navigation mesh. A test adds a collider to a new scene object, sets its fields and
 * reads the result straight away, without stepping a frame. Layer names, gravity and the queries
 * are reached through static members, and the restart test pins down that names and gravity last
 * no longer than one engine run. Expected values are worked out by hand from default sizes, such
 * as a sphere radius of 0.5.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Physics;

public class ColliderTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude <= 1e-4f, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Box rows use size (2, 1, 3), so the extents are (1, 0.5, 1.5); a 90 degree yaw swaps x and
    /// z, and scale 2 doubles them. The sphere's 0.5 times 2 gives 1 whatever the yaw. A capsule
    /// reaches 1 along its axis and 0.5 across it.
    /// </summary>
    [Theory]
    // kind, rotation about y, scale, expected extents
    [InlineData("box", 0f, 1f, 1f, 0.5f, 1.5f)]
    [InlineData("box", 90f, 1f, 1.5f, 0.5f, 1f)]
    [InlineData("box", 0f, 2f, 2f, 1f, 3f)]
    [InlineData("sphere", 45f, 2f, 1f, 1f, 1f)]
    [InlineData("capsule-y", 0f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData("capsule-x", 0f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData("capsule-z", 90f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData("controller", 90f, 1f, 0.5f, 1f, 0.5f)]
    public void Bounds_follow_shape_settings_rotation_and_scale(string kind, float yaw, float scale, float ex, float ey, float ez)
    {
        var so = new SceneObject("c");
        so.transform.position = new Vector3(1, 2, 3);
        so.transform.rotation = Quaternion.Euler(0, yaw, 0);
        so.transform.localScale = Vector3.one * scale;
        Collider c = kind switch
        {
            "box" => so.AddComponent<BoxCollider>(),
            "sphere" => so.AddComponent<SphereCollider>(),
            "controller" => so.AddComponent<CharacterController>(),
            _ => so.AddComponent<CapsuleCollider>(),
        };
        if (c is BoxCollider b) b.size = new Vector3(2, 1, 3);
        // The last letter picks the axis: 'x' - 'x' = 0, 'y' gives 1 and 'z' gives 2, so capsule
        // row names must end in the axis letter.
        if (c is CapsuleCollider cap) cap.direction = kind[^1] - 'x';
        var bounds = c.bounds;
        Near(new Vector3(1, 2, 3), bounds.center);
        Near(new Vector3(ex, ey, ez), bounds.extents);
    }

    [Fact]
    public void Centre_offsets_are_in_local_space()
    {
        var so = new SceneObject("c");
        so.transform.rotation = Quaternion.Euler(0, 90, 0);
        var s = so.AddComponent<SphereCollider>();
        s.center = new Vector3(0, 0, 1); // local +z is world +x after the turn
        Near(new Vector3(1, 0, 0), s.bounds.center);
        // With radius 0.5 around (1, 0, 0), the point nearest to (1, 0, 5) lies 0.5 along +z from
        // the centre.
        Near(new Vector3(1, 0, 0.5f), s.ClosestPoint(new Vector3(1, 0, 5)));
    }

    [Fact]
    public void A_convex_mesh_collider_stands_for_the_box_of_its_vertices()
    {
        var so = new SceneObject("m");
        var m = so.AddComponent<MeshCollider>();
        // an open tetrahedron-like fan: as a surface a ray through its open side passes, as a solid it stops
        m.SetTriangles([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], [0, 2, 1, 0, 1, 3]);
        var ray = new Ray(new Vector3(0.2f, 0.2f, -5), Vector3.forward);
        Assert.True(NorvexVR.Engine.Physics.Raycast(ray, out var h));
        Assert.Equal(5f, h.distance, 4);
        Assert.Equal(0, h.triangleIndex);
        // At y = z = 0.2 this ray runs parallel to both triangles, one in the plane z = 0 and one
        // in y = 0, and so meets neither. Once convex, the box of the vertices spans 0 to 1 on the
        // three axes, and its face x = 1 is 5 - 1 = 4 away.
        ray = new Ray(new Vector3(5, 0.2f, 0.2f), Vector3.left);
        Assert.False(NorvexVR.Engine.Physics.Raycast(ray, out _));
        m.convex = true;
        Assert.True(NorvexVR.Engine.Physics.Raycast(ray, out h));
        Assert.Equal(4f, h.distance, 4);
        Near(new Vector3(0.5f, 0.5f, 0.5f), m.bounds.center);
    }

    [Fact]
    public void Mesh_collider_rejects_indices_outside_its_vertices()
    {
        var m = new SceneObject("m").AddComponent<MeshCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([Vector3.zero], [0, 0, 1]));
        // Two indices do not make a whole triangle. Assert.Throws wants the exact type, so the
        // range exception above would not pass here.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([Vector3.zero], [0, 0]));
    }

    [Fact]
    public void An_instantiated_collider_keeps_its_settings_and_joins_the_world()
    {
        // Depth 4 puts the near face 2 in front of the centre: 5 - 2 = 3 for this box and 20 - 2 =
        // 18 for the copy. A copy that lost its size would miss the second distance.
        var b = PhysicsFixture.Box("orig", new Vector3(0, 0, 5), new Vector3(1, 1, 4), 0);
        var copy = EngineObject.Instantiate(b.sceneObject, new Vector3(0, 0, 20), Quaternion.identity).GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 1, 4), copy.size);
        var hits = NorvexVR.Engine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward));
        Assert.Equal([3f, 18f], hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Layers_have_built_in_names_and_take_new_ones()
    {
        Assert.Equal(["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"], Enumerable.Range(0, 6).Select(LayerMask.LayerToName));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Avatars"));
        LayerMask.SetLayerName(10, "Avatars");
        Assert.Equal(10, LayerMask.NameToLayer("Avatars"));
        // Bits 10, 5 and 0 make 1024 + 32 + 1 = 1057; the unknown name adds no bit and does not
        // throw.
        Assert.Equal((1 << 10) | (1 << 5) | 1, LayerMask.GetMask("Avatars", "UI", "Default", "nope"));
        // Layer 2 has a built-in name and refuses another, while reading index 32, one past the
        // last bit of an int mask, gives an empty name instead of an exception.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(2, "Other"));
        Assert.Equal("", LayerMask.LayerToName(32));
        LayerMask m = 1 << 10;
        Assert.True(m.Contains(10));
        Assert.False(m.Contains(9));
    }

    [Fact]
    public void Layer_names_and_gravity_start_afresh_with_each_engine_run()
    {
        LayerMask.SetLayerName(12, "Temp");
        NorvexVR.Engine.Physics.gravity = Vector3.zero;
        Restart();
        Assert.Equal(-1, LayerMask.NameToLayer("Temp"));
        Assert.Equal(new Vector3(0, -9.81f, 0), NorvexVR.Engine.Physics.gravity);
    }

    [Fact]
    public void The_scene_has_no_navigation_mesh()
    {
        var t = NavMesh.CalculateTriangulation();
        Assert.Empty(t.vertices);
        Assert.Empty(t.indices);
        Assert.False(NavMesh.SamplePosition(Vector3.zero, out _, 10f, NavMesh.AllAreas));
    }
}
