using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>
/// The green wireframe of the collider shown in the tool: a box, a capsule as its bounding cylinder, or a
/// sphere, built around this object's origin, which follows the collider's centre, rotation and scale.
/// </summary>
public class DrawCollider : Behaviour
{
    public ColliderType colliderType;
    public Vector3 size;
    public int cnt = 20;
    public float Radius;
    public float Height;
    public int axis;

    /// <summary>Outline points in the object's own axes.</summary>
    public List<Vector3> Vertices { get; } = new();

    /// <summary>Indices: pairs for the box (line list), one strip for the others.</summary>
    public List<int> Indices { get; } = new();

    /// <summary>True when <see cref="Indices"/> are pairs.</summary>
    public bool LineList { get; private set; }

    static readonly Color green = new(0f, 1f, 0f, 1f);

    /// <summary>Moves the outline onto a collider: its centre through the collider's transform, with its rotation and scale.</summary>
    public void PlaceAt(Transform collider, Vector3 center)
    {
        transform.position = collider.TransformPoint(center);
        transform.rotation = collider.rotation;
        var parentScale = transform.parent?.lossyScale ?? Vector3.one;
        var s = collider.lossyScale;
        transform.localScale = new Vector3(s.x / NonZero(parentScale.x), s.y / NonZero(parentScale.y), s.z / NonZero(parentScale.z));
    }

    static float NonZero(float f) => MathF.Abs(f) < 1e-6f ? 1f : f;

    public void ShowCollider()
    {
        if (colliderType is < ColliderType.None or > ColliderType.Sphere) return;
        Vertices.Clear();
        Indices.Clear();
        LineList = false;
        switch (colliderType)
        {
            case ColliderType.Box: SetMesh(); break;
            case ColliderType.Capsule: RefreshCylinder(); break;
            case ColliderType.Sphere: CreateSphereMesh(); break;
        }
    }

    void SetMesh()
    {
        float hx = size.x / 2, hy = size.y / 2, hz = size.z / 2;
        Vertices.AddRange([
            new(-hx, -hy, -hz), new(hx, -hy, -hz), new(hx, hy, -hz), new(-hx, hy, -hz),
            new(-hx, -hy, hz), new(hx, -hy, hz), new(hx, hy, hz), new(-hx, hy, hz)]);
        Indices.AddRange([0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7]);
        LineList = true;
    }

    void RefreshCylinder()
    {
        int n = cnt;
        float r = Radius, h = Height / 2;
        Vector3 P(float s, float c, float a) => axis switch
        {
            2 => new(s, c, a),
            1 => new(s, a, c),
            _ => new(a, s, c),
        };
        for (int i = 0; i < n; i++)
        {
            float t = 2 * MathF.PI * i / n, s = r * MathF.Sin(t), c = r * MathF.Cos(t);
            Vertices.Add(P(s, c, -h));
            Vertices.Add(P(s, c, h));
        }
        Vertices.Add(P(0, 0, -h));
        Vertices.Add(P(0, 0, h));
        int N = Vertices.Count;
        for (int i = 0; i <= N - 3; i++) Indices.Add(i);
        Indices.AddRange([N - 3, 1, N - 4, 0]);
        for (int i = 1; i <= N - 3; i += 2) Indices.Add(i);
        Indices.Add(0);
        for (int i = 0; i <= N - 4; i += 2) Indices.Add(i);
        for (int i = 0; i <= N - 4; i += 2) { Indices.Add(N - 2); Indices.Add(i); }
        for (int i = 1; i <= N - 3; i += 2) { Indices.Add(N - 1); Indices.Add(i); }
    }

    void CreateSphereMesh()
    {
        int n = cnt;
        float R = Radius;
        for (int k = 0; k <= n / 2; k++)
        {
            float t = 2 * MathF.PI * k / n, r = R * MathF.Sin(t), y = R * MathF.Cos(t);
            for (int j = 0; j < n; j++)
            {
                float p = 2 * MathF.PI * j / n;
                Vertices.Add(new(r * MathF.Sin(p), y, r * MathF.Cos(p)));
            }
            Vertices.Add(new(0, y, r));
        }
        for (int i = 0; i < Vertices.Count; i++) Indices.Add(i);
        Indices.Add(0);
    }

    /// <summary>The outline's points in world space.</summary>
    public IEnumerable<Vector3> WorldVertices() => Vertices.Select(transform.TransformPoint);

    protected override void OnGUI() { }

    /// <summary>The outline's colour.</summary>
    public static Color OutlineColor => green;
}
