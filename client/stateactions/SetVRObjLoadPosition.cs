/*
 * Writes the load placement into the global state once on entry, handling scenes and objects
 * separately, so one may use a mark and the other its vector. Without a global state it writes
 * nothing but still finishes.
 */
using NorvexVR.Engine;

/// <summary>Sets where GLB scenes and objects are placed when they load: from a mark object, else from a vector and a scale.</summary>
public class SetVRObjLoadPosition : MessageListenerAction
{
    public SharedObject SceneLoadMark = new();
    public SharedObject ObjLoadMark = new();
    public SharedVector3 SceneLoadVector3 = new();
    public SharedVector3 ObjLoadVector3 = new();
    public SharedFloat SceneLoadScale = new();
    public SharedFloat ObjLoadScale = new();

    public override void OnEnter()
    {
        if (GlobalState is { } g)
        {
            if (HeldObject(SceneLoadMark) is { } scene)
            {
                g.GlbSceneLoadPosition = scene.transform.position;
                g.GlbSceneLoadRotation = scene.transform.rotation.eulerAngles;
                // The scale is a single number, so only the mark's local x counts: a local scale
                // of (2, 3, 4) gives 2.
                g.GlbSceneLoadScale = scene.transform.localScale.x;
            }
            else
            {
                // No rotation is written in this branch; the one already in the global state
                // stays.
                g.GlbSceneLoadPosition = SceneLoadVector3.Value;
                g.GlbSceneLoadScale = SceneLoadScale.Value;
            }
            if (HeldObject(ObjLoadMark) is { } obj)
            {
                g.GlbObjLoadPosition = obj.transform.position;
                g.GlbObjLoadRotation = obj.transform.rotation.eulerAngles;
                g.GlbObjLoadScale = obj.transform.localScale.x;
            }
            else
            {
                g.GlbObjLoadPosition = ObjLoadVector3.Value;
                g.GlbObjLoadScale = ObjLoadScale.Value;
            }
        }
        Finish();
    }
}
