using NorvexVR.Engine;

/// <summary>Owns every pen line of the room: one line per pen name, grown one point at a time.</summary>
public class VRLaserPainterController : Behaviour
{
    public static VRLaserPainterController? I { get; private set; }

    public Material? mat;
    public Transform? DrawLineRoot;
    public Dictionary<string, LineRenderer> Pendic = new();
    public Dictionary<string, int> Penpointdic = new();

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

    /// <summary>Appends one point to the line of a pen.</summary>
    public void Draw(string penname, float x, float y, float z, int width, float r, float g, float b, float a)
    {
        if (!Pendic.TryGetValue(penname, out LineRenderer? line) || !IsAlive(line))
        {
            var obj = new SceneObject(penname);
            if (IsAlive(DrawLineRoot))
                obj.transform.SetParent(DrawLineRoot, false);
            line = obj.AddComponent<LineRenderer>();
            line.useWorldSpace = true;
            line.positionCount = 0;
            Pendic[penname] = line;
            Penpointdic[penname] = -1;
            // Each line takes its own copy of the material, so that its colour is its own.
            if (mat is not null)
                line.sharedMaterial = mat;
        }
        line.startWidth = line.endWidth = width * 0.01f;
        var color = new Color(r, g, b, a);
        if (line.material is { } material)
            material.SetColor("_Color", color);
        line.startColor = line.endColor = color;
        int index = ++Penpointdic[penname];
        line.positionCount = index + 1;
        line.SetPosition(index, new Vector3(x, y, z));
    }

    /// <summary>Points drawn under a pen name so far.</summary>
    public int PointCount(string penname) => Penpointdic.TryGetValue(penname, out int last) ? last + 1 : 0;

    /// <summary>Destroys every line and forgets all pens.</summary>
    public void ClearDrwaings()
    {
        foreach (LineRenderer line in Pendic.Values)
            if (IsAlive(line))
                Destroy(line.sceneObject);
        Pendic.Clear();
        Penpointdic.Clear();
        ContentBundle.UnloadUnusedAssets();
    }
}
