using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>
/// An action node script that records its hooks and whether its bridge was set by Init; its update answers the
/// status held by its bridge's first integer variable.
/// </summary>
public class NodeRecorder : FixtureActionBase
{
    public readonly List<string> Calls = [];
    public bool BridgeSetAtInit;
    public override void Init()
    {
        BridgeSetAtInit = BaseAction is not null;
        Calls.Add("Init");
    }

    public override void Awake() => Calls.Add("Awake");
    public override void Start() => Calls.Add("Start");
    public override bool CanUpdate() => true;

    public override Status OnUpdate()
    {
        Calls.Add("OnUpdate");
        return BaseAction is { intDatas: [var first, ..] } ? (Status)first.Value : Status.Success;
    }
}
