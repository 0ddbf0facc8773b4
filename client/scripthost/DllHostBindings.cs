using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Guards the client's fixed host objects from scene and instance scripts: the domain's calls that would
/// destroy, add components to, copy into, move into or out of, show or hide, or detach children of such an object are skipped after one
/// error line, and keeping objects across scene loads is switched off. Every engine overload of those operations
/// is guarded, and so are the host UI helpers that add a child for a script; the secret getters and the runtime
/// calls that would run work without the execution context are redirected too. A guard against mistakes, not a
/// sandbox: calls through reflection, virtual delegates, expression trees, emitted or loaded code are not seen.
/// </summary>
public static class DllHostBindings
{
    public enum ObjectOpration
    {
        None = 0,
        Delete = 1,
        Modified = 2,
    }

    const string Ns = "NorvexVR.Engine.";

    /// <summary>The type name of the keep-alive marker whose root is a fixed host tree.</summary>
    internal const string KeepAliveMarker = "DonotDesroyController";

    /// <summary>Names of single objects that are fixed host objects themselves.</summary>
    public static readonly List<string> blackTransformList =
        ["_WsAvatarsRoot", "_GlbRoot", "_GlbSceneRoot", "_GlbObjRoot", "TweenHost", "MessageDispatcherHost", "Dispatcher"];

    /// <summary>Roots whose descendants are never fixed host objects.</summary>
    public static readonly List<string> whiteTransformRootList = ["_WsAvatarsRoot", "_GlbRoot"];

    static (MethodBase Engine, MethodInfo Shim)[]? redirections;

    /// <summary>The engine members the guard redirects, each with the host method a guarded domain calls instead.</summary>
    internal static (MethodBase Engine, MethodInfo Shim)[] Redirections => redirections ??= BuildRedirections();

    static (MethodBase, MethodInfo)[] BuildRedirections()
    {
        const BindingFlags S = BindingFlags.Public | BindingFlags.Static, I = BindingFlags.Public | BindingFlags.Instance;
        var o = typeof(EngineObject);
        var shims = typeof(GuardedEngineCalls);
        MethodInfo Shim(string name, int generic, params Type[] p) =>
            shims.GetMethods(S).Single(m => m.Name == name && m.GetGenericArguments().Length == generic
                && (generic > 0 ? m.GetParameters().Length == p.Length : m.GetParameters().Select(x => x.ParameterType).SequenceEqual(p)));
        var instantiateAt = o.GetMethods(S).Single(m => m.Name == nameof(EngineObject.Instantiate) && m.GetParameters().Length == 4);
        var instantiateUnder = o.GetMethods(S).Single(m => m.Name == nameof(EngineObject.Instantiate) && m.GetParameters().Length == 3);
        var addGeneric = typeof(SceneObject).GetMethods(I).Single(m => m.Name == nameof(SceneObject.AddComponent) && m.IsGenericMethodDefinition);
        // every host UI helper that adds a child under a parent the caller names
        var uiHelpers = typeof(UIBuilder).GetMethods(S).Where(m => m.GetParameters() is [_, { Name: "parent" }, ..])
            .Select(m => ((MethodBase)m, Shim(m.Name, 0, m.GetParameters().Select(x => x.ParameterType).ToArray())));
        return
        [
            (typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), [typeof(Type)])!, Shim("AddComponent", 0, typeof(SceneObject), typeof(Type))),
            (addGeneric, Shim("AddComponent", 1, typeof(SceneObject))),
            (instantiateAt, Shim("Instantiate", 1, instantiateAt.GetParameters().Select(x => x.ParameterType).ToArray())),
            (instantiateUnder, Shim("Instantiate", 1, instantiateUnder.GetParameters().Select(x => x.ParameterType).ToArray())),
            (o.GetMethod(nameof(EngineObject.Destroy), [o, typeof(float)])!, Shim("Destroy", 0, o, typeof(float))),
            (o.GetMethod(nameof(EngineObject.DestroyImmediate), [o])!, Shim("DestroyImmediate", 0, o)),
            (typeof(Transform).GetProperty(nameof(Transform.parent))!.SetMethod!, Shim("set_parent", 0, typeof(Transform), typeof(Transform))),
            (typeof(Transform).GetMethod(nameof(Transform.SetParent), [typeof(Transform), typeof(bool)])!, Shim("SetParent", 0, typeof(Transform), typeof(Transform), typeof(bool))),
            (typeof(Transform).GetMethod(nameof(Transform.DetachChildren), Type.EmptyTypes)!, Shim("DetachChildren", 0, typeof(Transform))),
            (typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive), [typeof(bool)])!, Shim("SetActive", 0, typeof(SceneObject), typeof(bool))),
            (o.GetMethod(nameof(EngineObject.KeepAcrossSceneLoads), [o])!, Shim("KeepAcrossSceneLoads", 0, o)),
            .. uiHelpers,
            .. NorvexVR.Client.Sdk.ScriptSecretGuard.Redirections(),
            .. GuardedFlowCalls.Redirections(),
        ];
    }

    static Dictionary<FieldInfo, MethodInfo>? fieldReads;

    /// <summary>The host fields whose reads a guarded domain's library makes through a guard method instead.</summary>
    internal static IReadOnlyDictionary<FieldInfo, MethodInfo> FieldReads =>
        fieldReads ??= NorvexVR.Client.Sdk.ScriptSecretGuard.FieldReads().ToDictionary(f => f.Field, f => f.Guard);

    /// <summary>Registers the guarded members in the domain's own method redirections.</summary>
    public static void Initialize(ScriptDomain domain)
    {
        foreach (var (engine, shim) in Redirections) domain.Tables.RegisterRedirection(engine, shim);
    }

    public static void Shutdown(ScriptDomain domain) { }

    /// <summary>True when the call on <paramref name="obj"/> must be skipped; logs the line when it is.</summary>
    public static bool CheckHasDontDestroyComponentInParent(EngineObject? obj, ObjectOpration type, string funName)
    {
        if (obj is not SceneObject so || !EngineObject.IsAlive(so)) return false;
        if (blackTransformList.Contains(so.name))
        {
            // a listed object always gets the modification text, whatever the operation
            ShowLogByType(ObjectOpration.Modified, funName);
            return true;
        }
        return CheckHasDontDestroyComponent(so, type, funName);
    }

    /// <summary>True when the object's root carries the keep-alive marker and is not a free root.</summary>
    public static bool CheckHasDontDestroyComponent(SceneObject obj, ObjectOpration type, string funName)
    {
        var root = obj.transform;
        while (root.parent is { } up) root = up;
        if (whiteTransformRootList.Contains(root.sceneObject.name)) return false;
        if (root.sceneObject.GetComponent(KeepAliveMarker) is null) return false;
        ShowLogByType(type, funName);
        return true;
    }

    public static void ShowLogByType(ObjectOpration type, string funName)
    {
        switch (type)
        {
            case ObjectOpration.Modified:
                NorvexVR.Engine.Debug.LogError("The fixed object of the main project cannot be modified ! function : " + funName);
                break;
            case ObjectOpration.Delete:
                NorvexVR.Engine.Debug.LogError("The fixed object of the main project cannot be deleted ! function : " + funName);
                break;
        }
    }

    internal static string Name(string typeAndMember) => Ns + typeAndMember;
}
