using NorvexVR.Engine;
using QuenbySDK.Enume;

namespace QuenbySDK;

public partial class QBModelControl
{
    /// <summary>Sends an object's pose to the room as the own user's move; nothing before the global state exists.</summary>
    public static void SendMovingObject(string? objname, bool blocal, MovingObjectMarkType mark, Vector3 pos, Quaternion rot, Vector3 scale, float delay)
    {
        if (mStaticThings.I is not { } things) return;
        MessageDispatcher.Post(nameof(WsMessageType.SendMovingObj), null, new WsMovingObj
        {
            id = things.mAvatarID,
            name = objname,
            islocal = blocal,
            mark = mark switch { MovingObjectMarkType.UserGravity => "e", MovingObjectMarkType.UnUseGravity => "i", _ => "s" },
            position = pos,
            rotation = rot,
            scale = scale,
        }, delay);
    }

    /// <summary>Marks an object as one the user may move (its pose then goes to the room), or takes the mark away.</summary>
    public static void MarkObjectCanMove(SceneObject? obj, bool bcanmove)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var mark = obj!.GetComponent<MovingObjectMark>();
        if (!bcanmove)
        {
            if (mark is not null) EngineObject.Destroy(mark);
            return;
        }
        if (mark is not null) return;
        mark = obj.AddComponent<MovingObjectMark>();
        mark.MovingObj = obj;
        mark.isSending = true;
    }
}
