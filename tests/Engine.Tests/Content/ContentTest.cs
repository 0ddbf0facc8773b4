/*
 * Gives the content tests a running engine that knows the Probe and Spinner components and records
 * its log, then supplies those fixture types. Registration comes first because scene data refers
 * to components by type name. Probe notes in Awake what its references held at that moment, so
 * tests can tell links made in time from links made later.
 */
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Content;

/// <summary>A headless engine with the fixture components registered and log messages recorded.</summary>
public abstract class ContentTest : EngineTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so messages logged while the engine
    /// starts are captured too.
    /// </summary>
    protected readonly LogCapture Log = new();

    protected ContentTest()
    {
        SceneComponentRegistry.Register<Probe>();
        SceneComponentRegistry.Register<Spinner>();
    }

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }

    protected string[] Warnings => [.. Log.Texts(LogType.Warning)];
    /// <summary>
    /// Read anew on each access. Logged exceptions follow the errors, so the order is by kind and
    /// not by time.
    /// </summary>
    protected string[] Errors => [.. Log.Texts(LogType.Error), .. Log.Texts(LogType.Exception)];

    /// <summary>Registers a scene builder, loads it and runs the frame that activates it.</summary>
    protected Scene LoadNow(string name, Action<Scene> build)
    {
        Scenes.Register(name, build);
        Scenes.LoadScene(name);
        Host.Step();
        return Scenes.GetActiveScene();
    }
}

public enum ProbeMode { Idle, Run, Jump }

[Flags]
public enum ProbeCaps { None = 0, Walk = 1, Fly = 2 }

[Serializable]
public class Waypoint
{
    /// <summary>
    /// The non-zero defaults here and in wait let a test tell a field left untouched from one read
    /// as empty or zero.
    /// </summary>
    public string label = "wp";
    public Vector3 at;
    public float wait = 1f;
    public SceneObject? marker;
}

[Serializable]
public struct FloatRange
{
    public float min;
    public float max;
}

/// <summary>A component with a field of every kind scene files carry.</summary>
public sealed class Probe : Behaviour
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool flag;
    public string? title;
    public char letter;
    public ProbeMode mode;
    public ProbeCaps caps;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.identity;
    public Color color;
    public Color32 c32;
    public Vector2Int vi2;
    public Vector3Int vi3;
    public Rect rect;
    public int[]? numbers;
    public List<string>? names;
    public Waypoint? waypoint;
    public FloatRange range;
    public List<Waypoint>? route;
    public SceneObject? target;
    public Transform? targetTransform;
    public Probe? other;
    public Spinner? spinner;
    public SceneObject[]? group;
    /// <summary>
    /// Private, so it depends on the attribute to be carried; the Hidden property lets tests read
    /// it.
    /// </summary>
    [SceneField] int hidden = 0;
    /// <summary>
    /// Public but readonly, so it stays 7 whatever the scene data says.
    /// </summary>
    public readonly int fixedValue = 7;

    /// <summary>
    /// These two record what happened to one instance and must not travel into a copy, or a copy's
    /// count would start from its source's.
    /// </summary>
    [NonSerialized] public string? seenAtAwake;
    [NonSerialized] public int awakeCount;

    public int Hidden => hidden;

    protected override void Awake()
    {
        awakeCount++;
        // A missing reference leaves its part empty, as in "target= other.speed=", instead of
        // throwing.
        seenAtAwake = $"target={target?.name} other.speed={other?.speed} spinner.rate={spinner?.rate} active={sceneObject.activeInHierarchy}";
    }
}

public sealed class Spinner : Behaviour
{
    public float rate = 10f;
}
