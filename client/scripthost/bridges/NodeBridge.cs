using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>The authored variables every node bridge carries.</summary>
internal interface INodeBridgeFields
{
    SharedString DllName { get; }
    SharedString ScriptClassName { get; }
    SharedHFExtralData ExtralDatas { get; }
    IEnumerable<SharedVariable> Lists { get; }
}

/// <summary>
/// What the eight node bridges share: binding their variables, choosing the script domain, creating and
/// binding the script object, and announcing its end.
/// </summary>
internal static class NodeBridge
{
    const string NoDomain = "Please init appdomain first !";

    public static void Bind(BehaviourNode node, INodeBridgeFields f)
    {
        var tree = node.Owner;
        if (tree is null) return;
        tree.Bind(f.DllName);
        tree.Bind(f.ScriptClassName);
        tree.Bind(f.ExtralDatas);
        foreach (var v in f.Lists) tree.Bind(v);
    }

    /// <summary>
    /// Wake (<paramref name="awake"/>) or a read of the script object. The result is the script object, or none
    /// when the steps stopped or failed; a created object stays in <paramref name="genClass"/> either way.
    /// </summary>
    public static TBase? Run<TBase>(BehaviourNode node, INodeBridgeFields f, bool mainFamily, ref TBase? genClass, bool awake)
        where TBase : ScriptNode
    {
        Bind(node, f);
        string d = f.DllName.Value ?? "", c = f.ScriptClassName.Value ?? "";
        if (!ChooseDomain(mainFamily, d, out var domain))
        {
            NorvexVR.Engine.Debug.LogError(NoDomain);
            return null;
        }
        try
        {
            if (genClass is null && c.Length > 0)
            {
                if (domain is null) throw new InvalidOperationException(d.Length > 0
                    ? $"The instance script domain '{d}' is not loaded."
                    : "There is no scene script domain.");
                genClass = ScriptClassFactory.Create<TBase>(domain, c);
            }
            if (genClass is null) return null;
            genClass.SetBridge(node);
            genClass.Init();
            if (awake) genClass.Awake();
            return genClass;
        }
        catch (Exception e)
        {
            NorvexVR.Engine.Debug.LogError((awake ? "Error Awake DllName : " : "Error Init DllName : ") + d + "ScriptClassName : " + c
                + " sceneObject.name : " + (node.Object?.name ?? "") + "\r\n" + e);
            return null;
        }
    }

    // false: no domain to ask at all (the caller logs); true with none: a chosen domain that is missing, which
    // fails inside the creation step
    static bool ChooseDomain(bool mainFamily, string d, out ScriptDomain? domain)
    {
        if (mainFamily)
        {
            domain = ILManager.appdomain;
            return domain is not null;
        }
        var scene = DllManager.appdomain;
        var registry = MultiDllManager.Instance;
        MultiDllInstanceData? entry = null;
        bool named = d.Length > 0 && registry is not null && registry.AllDllInstance.TryGetValue(d, out entry);
        if (scene is not null || d.Length == 0)
        {
            domain = named ? entry?.appdomain : scene;
            return true;
        }
        domain = entry?.appdomain;
        return named;
    }

    /// <summary>Announces once that the script object is gone, so the script SDK drops its handlers.</summary>
    public static void End<TBase>(ref TBase? genClass, INodeBridgeFields f) where TBase : ScriptNode
    {
        var script = genClass;
        if (script is null) return;
        genClass = null;
        MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), script, f.ScriptClassName.Value, 0f);
    }

    /// <summary>The finalizer's backstop for a bridge that never ended: hands the message to the main thread.</summary>
    public static void Finalized(ScriptNode? script, string? className)
    {
        if (script is null) return;
        try
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), script, className, 0f);
        }
        catch (Exception)
        {
            // a finalizer must never throw; at process exit the dispatcher may be gone
        }
    }

    public static BehaviourTree? Tree(BehaviourNode node) => node.Owner is { } t && EngineObject.IsAlive(t) ? t : null;
}
