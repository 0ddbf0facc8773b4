using System.Reflection;
using NorvexVR.Engine;
using NorvexVR.Client.ScriptHost;

/// <summary>
/// Guards the client's fixed host objects from scene and instance scripts: the domain's calls that would
/// destroy, add components to, copy into, move into or detach children of such an object are skipped after one
/// error line, and keeping objects across scene loads is switched off. A guard against accidents, not a
/// sandbox: reflection and host helpers are not guarded.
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
        var instantiate = o.GetMethods(S).Single(m => m.Name == nameof(EngineObject.Instantiate) && m.GetParameters().Length == 4);
        var addGeneric = typeof(SceneObject).GetMethods(I).Single(m => m.Name == nameof(SceneObject.AddComponent) && m.IsGenericMethodDefinition);
        return
        [
            (typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), [typeof(Type)])!, Shim("AddComponent", 0, typeof(SceneObject), typeof(Type))),
            (addGeneric, Shim("AddComponent", 1, typeof(SceneObject))),
            (instantiate, Shim("Instantiate", 1, instantiate.GetParameters().Select(x => x.ParameterType).ToArray())),
            (o.GetMethod(nameof(EngineObject.Destroy), [o, typeof(float)])!, Shim("Destroy", 0, o, typeof(float))),
            (o.GetMethod(nameof(EngineObject.DestroyImmediate), [o])!, Shim("DestroyImmediate", 0, o)),
            (typeof(Transform).GetProperty(nameof(Transform.parent))!.SetMethod!, Shim("set_parent", 0, typeof(Transform), typeof(Transform))),
            (typeof(Transform).GetMethod(nameof(Transform.SetParent), [typeof(Transform), typeof(bool)])!, Shim("SetParent", 0, typeof(Transform), typeof(Transform), typeof(bool))),
            (typeof(Transform).GetMethod(nameof(Transform.DetachChildren), Type.EmptyTypes)!, Shim("DetachChildren", 0, typeof(Transform))),
            (o.GetMethod(nameof(EngineObject.KeepAcrossSceneLoads), [o])!, Shim("KeepAcrossSceneLoads", 0, o)),
        ];
    }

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
        if (root.sceneObject.GetComponent("DonotDesroyController") is null) return false;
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
