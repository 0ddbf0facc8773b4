using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// A behaviour-tree node, an action, whose logic is a <see cref="HFActionBase"/> script class from the main script domain. The
/// script object is made when the tree wakes the node; without one the node is inert (update Failure,
/// can-update false). When the node ends it posts SDKScriptDestroyed once.
/// </summary>
public class GeneratedScriptAction : ActionNode, INodeBridgeFields
{
    /// <summary>Name of the instance script domain to use.</summary>
    public SharedString DllName = new();
    /// <summary>Full name of the script class.</summary>
    public SharedString ScriptClassName = new();
    public List<SharedString> strDatas = [];
    public List<SharedInt> intDatas = [];
    public List<SharedFloat> floatDatas = [];
    public List<SharedBool> boolDatas = [];
    public List<SharedVector3> vector3Datas = [];
    public List<SharedObject> objectDatas = [];
    public SharedHFExtralData ExtralDatas = new();

    HFActionBase? GenClass;

    /// <summary>The tree the node runs in, while it exists.</summary>
    public BehaviourTree? BaseTree => NodeBridge.Tree(this);

    /// <summary>The object the tree runs on.</summary>
    public SceneObject? sceneObject => Object;

    /// <summary>The script object, created first when it can be; every read calls its Init again.</summary>
    public HFActionBase? DllClass => NodeBridge.Run(this, this, mainFamily: true, ref GenClass, awake: false);

    public override void OnAwake() => NodeBridge.Run(this, this, mainFamily: true, ref GenClass, awake: true);

    public override void OnStart() => GenClass?.Start();

    public override Status OnUpdate() => GenClass?.OnUpdate() ?? Status.Failure;

    public override bool CanUpdate() => GenClass?.CanUpdate() ?? false;

    public override void OnEnd()
    {
        NodeBridge.End(ref GenClass, this);
        GC.SuppressFinalize(this);
    }

    ~GeneratedScriptAction() => NodeBridge.Finalized(GenClass, ScriptClassName?.Value);

    SharedString INodeBridgeFields.DllName => DllName;
    SharedString INodeBridgeFields.ScriptClassName => ScriptClassName;
    SharedHFExtralData INodeBridgeFields.ExtralDatas => ExtralDatas;
    IEnumerable<SharedVariable> INodeBridgeFields.Lists =>
        [.. strDatas, .. intDatas, .. floatDatas, .. boolDatas, .. vector3Datas, .. objectDatas];
}
