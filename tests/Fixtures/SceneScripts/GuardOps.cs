using System.Collections;
using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>Each engine operation the host guards, called the ordinary way from script code.</summary>
public static class GuardOps
{
    public static void Destroy(EngineObject o) => EngineObject.Destroy(o);
    public static void DestroyLater(EngineObject o) => EngineObject.Destroy(o, 0.05f);
    public static void DestroyNow(EngineObject o) => EngineObject.DestroyImmediate(o);
    public static object? Add(SceneObject o) => o.AddComponent(typeof(ScriptMarker));
    public static object? AddGeneric(SceneObject o) => o.AddComponent<ScriptMarker>();
    public static object? CopyInto(SceneObject o, Transform parent) => EngineObject.Instantiate(o, Vector3.zero, Quaternion.identity, parent);
    public static object? CopyUnder(SceneObject o, Transform parent) => EngineObject.Instantiate(o, parent);
    public static object? CopyUnderKeepingWorld(SceneObject o, Transform parent) => EngineObject.Instantiate(o, parent, true);
    public static object? AddLabel(Transform parent) => UIBuilder.CreateText("label", parent, Vector2.zero, new Vector2(100, 20), "hi");
    public static object? AddButton(Transform parent) => UIBuilder.CreateButton("button", parent, Vector2.zero, new Vector2(100, 20), "ok");
    public static void DestroyMarker(SceneObject o) => EngineObject.Destroy(o.GetComponent("DonotDesroyController"));
    public static void DestroyMarkerNow(SceneObject o) => EngineObject.DestroyImmediate(o.GetComponent("DonotDesroyController"));
    public static void MoveOut(Transform t) => t.SetParent(null);
    public static void MoveBySetter(Transform t, Transform? parent) => t.parent = parent;
    public static void MoveInto(Transform t, Transform? parent) => t.SetParent(parent);
    public static void MoveIntoKeepingLocal(Transform t, Transform? parent) => t.SetParent(parent, false);
    public static void Detach(Transform t) => t.DetachChildren();
    public static void Hide(SceneObject o) => o.SetActive(false);

    public static void HideThroughDelegate(SceneObject o)
    {
        Action<bool> show = o.SetActive;
        show(false);
    }
    public static void Keep(EngineObject o) => EngineObject.KeepAcrossSceneLoads(o);

    public static void DestroyFromLambda(EngineObject o)
    {
        Action run = () => EngineObject.Destroy(o);
        run();
    }

    public static void DestroyFromRoutine(EngineObject o)
    {
        var routine = Routine(o);
        while (routine.MoveNext()) { }
    }

    static IEnumerator Routine(EngineObject o)
    {
        yield return null;
        EngineObject.Destroy(o);
    }

    public static async Task DestroyFromAsync(EngineObject o)
    {
        await Task.CompletedTask;
        EngineObject.Destroy(o);
    }

    /// <summary>A script component destroying an object through the name it inherits.</summary>
    public static void DestroyFromComponent(SceneObject host, EngineObject o) => host.AddComponent<SelfDestroyer>().DestroyOther(o);
}
