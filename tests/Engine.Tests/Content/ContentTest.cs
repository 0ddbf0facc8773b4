using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Content;

/// <summary>A headless engine with the fixture components registered and log messages recorded.</summary>
public abstract class ContentTest : EngineTest
{
    readonly ILogHandler previous = Debug.logHandler;
    protected readonly LogRecorder Log = new();

    protected ContentTest()
    {
        SceneComponentRegistry.Register<Probe>();
        SceneComponentRegistry.Register<Spinner>();
        Debug.logHandler = Log;
    }

    public override void Dispose()
    {
        Debug.logHandler = previous;
        base.Dispose();
    }

    protected string[] Warnings => Log.Of(LogType.Warning);
    protected string[] Errors => Log.Of(LogType.Error).Concat(Log.Of(LogType.Exception)).ToArray();

    /// <summary>Registers a scene builder, loads it and runs the frame that activates it.</summary>
    protected Scene LoadNow(string name, Action<Scene> build)
    {
        Scenes.Register(name, build);
        Scenes.LoadScene(name);
        Host.Step();
        return Scenes.GetActiveScene();
    }

    protected sealed class LogRecorder : ILogHandler
    {
        readonly List<(LogType Type, string Text)> received = new();

        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
            lock (received) received.Add((logType, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args)));
        }

        public void LogException(Exception exception, object? context)
        {
            lock (received) received.Add((LogType.Exception, exception.ToString()));
        }

        public string[] Of(LogType type)
        {
            lock (received) return received.Where(r => r.Type == type).Select(r => r.Text).ToArray();
        }
    }
}

public enum ProbeMode { Idle, Run, Jump }

[Flags]
public enum ProbeCaps { None = 0, Walk = 1, Fly = 2 }

[Serializable]
public class Waypoint
{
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
    [SceneField] int hidden = 0;
    public readonly int fixedValue = 7;

    [NonSerialized] public string? seenAtAwake;
    [NonSerialized] public int awakeCount;

    public int Hidden => hidden;

    protected override void Awake()
    {
        awakeCount++;
        seenAtAwake = $"target={target?.name} other.speed={other?.speed} spinner.rate={spinner?.rate} active={sceneObject.activeInHierarchy}";
    }
}

public sealed class Spinner : Behaviour
{
    public float rate = 10f;
}
