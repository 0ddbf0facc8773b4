using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>
/// An action node script that records its hooks and whether its bridge was set by Init; its update answers the
/// status held by its bridge's first integer variable.
/// </summary>
public class NodeRecorder : DllActionBase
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
