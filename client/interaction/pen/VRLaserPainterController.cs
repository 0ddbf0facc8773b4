using NorvexVR.Engine;

/// <summary>Owns every pen line of the room: one line per pen name, grown one point at a time.</summary>
public class VRLaserPainterController : Behaviour
{
    public static VRLaserPainterController? I { get; private set; }

    public Material? mat;
    public Transform? DrawLineRoot;
    public Dictionary<string, LineRenderer> Pendic = new();
    public Dictionary<string, int> Penpointdic = new();

    // The first object of each stroke; later pieces hang under it.
    readonly Dictionary<string, SceneObject> strokes = new();

    protected override void Awake() => I = this;

    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SceneChanged), OnSceneChanged, immediate: true);

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SceneChanged), OnSceneChanged, immediate: true);
        if (I == this)
            I = null;
    }

    void OnSceneChanged(IMessage message) => ClearDrwaings();

    /// <summary>Most points of one line piece; a longer stroke continues in a new piece, so appending stays cheap.</summary>
    public const int PiecePoints = 1024;

    /// <summary>Appends one point to the line of a pen.</summary>
    public void Draw(string penname, float x, float y, float z, int width, float r, float g, float b, float a)
    {
        var point = new Vector3(x, y, z);
        if (!Pendic.TryGetValue(penname, out LineRenderer? line) || !IsAlive(line))
        {
            var obj = new SceneObject(penname);
            if (IsAlive(DrawLineRoot))
                obj.transform.SetParent(DrawLineRoot, false);
            line = NewPiece(obj);
            strokes[penname] = obj;
            Pendic[penname] = line;
            Penpointdic[penname] = -1;
        }
        else if (line.positionCount >= PiecePoints)
        {
            // The new piece starts at the last point, so the stroke stays one unbroken line.
            Vector3 last = line.GetPosition(line.positionCount - 1);
            var piece = new SceneObject(penname + "_" + (Penpointdic[penname] + 1));
            piece.transform.SetParent(strokes[penname].transform, false);
            line = NewPiece(piece);
            line.positionCount = 1;
            line.SetPosition(0, last);
            Pendic[penname] = line;
        }
        line.startWidth = line.endWidth = width * 0.01f;
        var color = new Color(r, g, b, a);
        if (line.material is { } material)
            material.SetColor("_Color", color);
        line.startColor = line.endColor = color;
        Penpointdic[penname]++;
        int index = line.positionCount;
        line.positionCount = index + 1;
        line.SetPosition(index, point);
    }

    LineRenderer NewPiece(SceneObject obj)
    {
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.positionCount = 0;
        // Each line takes its own copy of the material, so that its colour is its own.
        if (mat is not null)
            line.sharedMaterial = mat;
        return line;
    }

    /// <summary>Points drawn under a pen name so far.</summary>
    public int PointCount(string penname) => Penpointdic.TryGetValue(penname, out int last) ? last + 1 : 0;

    /// <summary>Destroys every line and forgets all pens.</summary>
    public void ClearDrwaings()
    {
        foreach (SceneObject stroke in strokes.Values)
            if (IsAlive(stroke))
                Destroy(stroke);
        strokes.Clear();
        Pendic.Clear();
        Penpointdic.Clear();
        ContentBundle.UnloadUnusedAssets();
    }
}
