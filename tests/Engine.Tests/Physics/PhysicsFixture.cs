using NorvexVR.Engine;

namespace NorvexVR.Tests.Physics;

/// <summary>
/// A small world: a floor whose top is y = 0, a wall whose face is the plane x = 5, a crate and a ball on
/// the "Props" layer, a trigger zone, a one-sided plate facing -z at z = 10, two ramps rising towards -z
/// (20 degrees at x = -3, 60 degrees at x = -7, both leaving the floor at z = -2) and two ledges
/// (0.2 and 0.6 high) at x = -3 and x = -7 between z = 2 and z = 4.
/// </summary>
internal sealed class PhysicsFixture
{
    public const int WallsLayer = 8, PropsLayer = 9;
    public const float RampFoot = -2f;

    public readonly BoxCollider Floor, Wall, Crate, Zone, LowLedge, HighLedge, GentleRamp, SteepRamp;
    public readonly SphereCollider Ball;
    public readonly MeshCollider Plate;

    public PhysicsFixture()
    {
        LayerMask.SetLayerName(WallsLayer, "Walls");
        LayerMask.SetLayerName(PropsLayer, "Props");
        Floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), 0);
        Wall = Box("Wall", new Vector3(5.5f, 2, 0), new Vector3(1, 4, 40), WallsLayer);
        Crate = Box("Crate", new Vector3(0, 0.5f, 3), Vector3.one, PropsLayer);
        Zone = Box("Zone", new Vector3(0, 0.5f, 6), Vector3.one, 0);
        Zone.isTrigger = true;
        LowLedge = Box("LowLedge", new Vector3(-3, 0.1f, 3), new Vector3(2, 0.2f, 2), 0);
        HighLedge = Box("HighLedge", new Vector3(-7, 0.3f, 3), new Vector3(2, 0.6f, 2), 0);
        GentleRamp = Ramp("GentleRamp", -3f, 20f);
        SteepRamp = Ramp("SteepRamp", -7f, 60f);

        var ball = new SceneObject("Ball") { layer = PropsLayer };
        ball.transform.position = new Vector3(0, 1, -8);
        Ball = ball.AddComponent<SphereCollider>();

        var plate = new SceneObject("Plate");
        plate.transform.position = new Vector3(0, 0, 10);
        Plate = plate.AddComponent<MeshCollider>();
        // clockwise as seen from -z, so the front faces -z
        Plate.SetTriangles([new(-1, 0, 0), new(-1, 2, 0), new(1, 2, 0), new(1, 0, 0)], [0, 1, 2, 0, 2, 3]);
    }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = center;
        var b = so.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>Normal of a ramp's walking surface: up, tilted towards +z.</summary>
    public static Vector3 RampNormal(float degrees) =>
        new(0, MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));

    /// <summary>Height of a ramp's surface above the floor at z (before its foot it is under the floor).</summary>
    public static float RampHeight(float degrees, float z) => (RampFoot - z) * MathF.Tan(degrees * Mathf.Deg2Rad);

    static BoxCollider Ramp(string name, float x, float degrees)
    {
        // a 10 m long, 0.5 m thick slab whose top face passes through (x, 0, RampFoot)
        var n = RampNormal(degrees);
        var along = new Vector3(0, n.z, -n.y); // up the slope, towards -z
        var so = new SceneObject(name);
        so.transform.rotation = Quaternion.LookRotation(along, n);
        so.transform.position = new Vector3(x, 0, RampFoot) + along * 4f - n * 0.25f;
        var b = so.AddComponent<BoxCollider>();
        b.size = new Vector3(2, 0.5f, 10);
        return b;
    }
}
