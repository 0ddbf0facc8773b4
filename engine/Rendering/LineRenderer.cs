namespace NorvexVR.Engine;

/// <summary>
/// A strip through <see cref="positions"/>, always facing the camera. Width comes from <see cref="widthCurve"/>
/// over the line's length (0–1) times <see cref="widthMultiplier"/>; colour blends from start to end colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SceneField] Vector3[] points = [];
    [SceneField] bool world = true;
    [SceneField] bool loop;
    [SceneField] Color start = Color.white, end = Color.white;
    AnimationCurve curve = AnimationCurve.Constant(0f, 1f, 1f);
    float multiplier = 1f;

    protected override void Awake()
    {
        if (MaterialsRaw.Length == 0) sharedMaterial = Material.DefaultLine;
    }

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0) value = 0;
            var p = points;
            Array.Resize(ref p, value);
            points = p;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points = (Vector3[])positions.Clone();
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, points.Length);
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
        multiplier = 1f;
        curve = AnimationCurve.Linear(0f, s, 1f, e);
    }

    public Color startColor { get => start; set => start = value; }
    public Color endColor { get => end; set => end = value; }

    public override Bounds bounds
    {
        get
        {
            if (points.Length == 0) return new Bounds(transform.position, Vector3.zero);
            var w = WorldPoints();
            var b = new Bounds(w[0], Vector3.zero);
            foreach (var p in w) b.Encapsulate(p);
            b.Expand(Math.Max(startWidth, endWidth));
            return b;
        }
    }

    internal Vector3[] WorldPoints()
    {
        var src = loop && points.Length > 2 ? [.. points, points[0]] : points;
        if (world) return src;
        var m = transform.localToWorldMatrix;
        return Array.ConvertAll(src, p => m.MultiplyPoint3x4(p));
    }

    internal override void Draw(GraphicsDevice device, Camera camera, bool transparentPass)
    {
        if (points.Length < 2) return;
        var mat = MaterialsRaw.Length > 0 ? MaterialsRaw[0] : null;
        // a destroyed material draws nothing, as on meshes
        if (mat is not null && !EngineObject.IsAlive(mat)) return;
        device.DrawLine(this, mat ?? Material.DefaultLine, PropertyBlock, camera, transparentPass);
    }
}
