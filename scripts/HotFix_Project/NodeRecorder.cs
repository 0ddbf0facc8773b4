using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>An action node script that records its hooks, whether its bridge was set by Init, and runs for two updates.</summary>
public class NodeRecorder : HFActionBase
{
    public readonly List<string> Calls = [];
    public bool BridgeSetAtInit;
    int updates;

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
        return ++updates % 3 == 0 ? Status.Success : Status.Running;
    }
}
