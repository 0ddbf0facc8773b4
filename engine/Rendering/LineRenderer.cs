namespace NorvexVR.Engine;

/// <summary>
/// A strip through <see cref="positions"/>, always facing the camera. Width comes from <see cref="widthCurve"/>
/// over the line's length (0–1) times <see cref="widthMultiplier"/>; colour blends from start to end colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // The first `count` entries are the line; the array keeps spare room so that appending a point does not copy it.
    [SceneField] Vector3[] points = [];
    [SceneField] int count;
    [SceneField] bool world = true;
    [SceneField] bool loop;
    [SceneField] Color start = Color.white, end = Color.white;
    AnimationCurve curve = AnimationCurve.Constant(0f, 1f, 1f);
    float multiplier = 1f;
    Vector3[] worldPoints = [];

    protected override void Awake()
    {
        if (MaterialsRaw.Length == 0) sharedMaterial = Material.DefaultLine;
    }

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            if (value > points.Length)
            {
                var p = points;
                Array.Resize(ref p, Math.Max(value, Math.Min(points.Length * 2, Array.MaxLength)));
                points = p;
            }
            // New points start at the origin, also where an earlier, longer line left values behind.
            if (value > count) Array.Clear(points, count, value - count);
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new IndexOutOfRangeException();
        return points[index];
    }

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (positions.Length > points.Length) points = new Vector3[positions.Length];
        Array.Copy(positions, points, positions.Length);
        count = positions.Length;
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, count);
        Array.Copy(points, positions, n);
        return n;
    }

    /// <summary>Positions in world space; otherwise relative to this object's transform.</summary>
    public bool useWorldSpace { get => world; set => world = value; }
    public bool loopLine { get => loop; set => loop = value; }

    public AnimationCurve widthCurve { get => curve; set => curve = value ?? AnimationCurve.Constant(0f, 1f, 1f); }
    public float widthMultiplier { get => multiplier; set => multiplier = Math.Max(0f, value); }

    public float startWidth
    {
        get => curve.Evaluate(0f) * multiplier;
        set => SetWidths(value, endWidth);
    }

    public float endWidth
    {
        get => curve.Evaluate(1f) * multiplier;
        set => SetWidths(startWidth, value);
    }

    void SetWidths(float s, float e)
    {
        // Setting the widths a line already has keeps its curve: a pen sets them with every point.
        float slope = e - s;
        if (multiplier == 1f && curve.length == 2 && Is(curve[0], 0f, s, 0f, slope) && Is(curve[1], 1f, e, slope, 0f)) return;
        multiplier = 1f;
        curve = AnimationCurve.Linear(0f, s, 1f, e);
    }

    static bool Is(Keyframe k, float time, float value, float inTangent, float outTangent) =>
        k.time == time && k.value == value && k.inTangent == inTangent && k.outTangent == outTangent;

    public Color startColor { get => start; set => start = value; }
    public Color endColor { get => end; set => end = value; }

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.zero);
            var w = WorldPoints();
            var b = new Bounds(w[0], Vector3.zero);
            foreach (var p in w) b.Encapsulate(p);
            b.Expand(Math.Max(startWidth, endWidth));
            return b;
        }
    }

    /// <summary>The points in world space, the first repeated at the end of a loop; valid until the next call.</summary>
    internal ReadOnlySpan<Vector3> WorldPoints()
    {
        bool closed = loop && count > 2;
        if (world && !closed) return points.AsSpan(0, count);
        int n = closed ? count + 1 : count;
        if (worldPoints.Length < n) worldPoints = new Vector3[Math.Max(n, worldPoints.Length * 2)];
        if (world)
            Array.Copy(points, worldPoints, count);
        else
        {
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < count; i++) worldPoints[i] = m.MultiplyPoint3x4(points[i]);
        }
        if (closed) worldPoints[count] = worldPoints[0];
        return worldPoints.AsSpan(0, n);
    }

    internal override void Draw(GraphicsDevice device, Camera camera, bool transparentPass)
    {
        if (count < 2) return;
        var mat = MaterialsRaw.Length > 0 ? MaterialsRaw[0] : null;
        // a destroyed material draws nothing, as on meshes
        if (mat is not null && !EngineObject.IsAlive(mat)) return;
        device.DrawLine(this, mat ?? Material.DefaultLine, PropertyBlock, camera, transparentPass);
    }
}
