namespace FrameWork;

/// <summary>A pooled GUI message with no values.</summary>
public class SingleMsg
{
    public int msgId;

    public static ObjectPool<SingleMsg> sPools = new(5, 10);

    /// <summary>A message from the pool (a new one when the pool hands out none) with the id set.</summary>
    public static SingleMsg Allocate(int msgId)
    {
        SingleMsg msg = sPools.Allocate() ?? new SingleMsg();
        msg.msgId = msgId;
        return msg;
    }

    /// <summary>Returns a message to the pool; its fields keep their values until it is handed out again.</summary>
    public static void Release(SingleMsg? msg)
    {
        if (msg is not null) sPools.Release(msg);
    }

    /// <summary>Sends a message through the GUI table and returns it to the pool.</summary>
    public static void AutoAllocate(int msgId)
    {
        SingleMsg msg = Allocate(msgId);
        try
        {
            GUIFrameWork.Deliver(msgId, msg);
        }
        finally
        {
            Release(msg);
        }
    }
}
