using System.Reflection;
using NorvexVR.Engine;

namespace FrameWork;

/// <summary>Base of every GUI message handler: registers itself for ids and receives their messages.</summary>
public class MsgHandler : Behaviour
{
    public Type? MsgIdType;
    public List<int>? MsgIds;

    /// <summary>Registers this handler for every value of the enumeration <paramref name="msgId"/>.</summary>
    public void InitMsg(Type msgId)
    {
        if (msgId is null || !msgId.IsEnum)
        {
            Debug.LogError("if (!msgId.IsEnum)");
            return;
        }
        MsgIdType = msgId;
        GUIFrameWork? table = GUIFrameWork.Live;
        foreach (int id in IdsOf(msgId)) table?.AddFrameWork(id, this);
    }

    /// <summary>Registers this handler for every id of the list; the list itself is kept.</summary>
    public void InitMsg(List<int> msgIds)
    {
        MsgIds = msgIds;
        if (msgIds is null) return;
        GUIFrameWork? table = GUIFrameWork.Live;
        foreach (int id in msgIds) table?.AddFrameWork(id, this);
    }

    /// <summary>Receives a delivered message; <paramref name="data"/> is the message object, valid only during the call.</summary>
    public virtual void HandleMsg(int msgId, object data) { }

    /// <summary>Removes the ids this handler registered: the enumeration's if one was registered, else the list's.</summary>
    protected void DeleteMsg()
    {
        GUIFrameWork? table = GUIFrameWork.Live;
        if (MsgIdType is null)
        {
            if (MsgIds is null) return;
            foreach (int id in MsgIds) table?.RemoveFrameWork(id);
            MsgIds = null;
            return;
        }
        foreach (int id in IdsOf(MsgIdType)) table?.RemoveFrameWork(id);
        MsgIdType = null;
    }

    // Declaration order, which for these tables is also id order.
    static IEnumerable<int> IdsOf(Type enumType)
    {
        foreach (FieldInfo field in enumType.GetFields(BindingFlags.Public | BindingFlags.Static))
            yield return Convert.ToInt32(field.GetValue(null), System.Globalization.CultureInfo.InvariantCulture);
    }
}
