namespace FrameWork;

/// <summary>A pooled GUI message with one value.</summary>
public class OneParamMsg
{
    public int msgId;
    public object? data1;

    public static ObjectPool<OneParamMsg> sPools = new(5, 10);

    /// <summary>A message from the pool (a new one when the pool hands out none) with the id and values set.</summary>
    public static OneParamMsg Allocate(int msgId, object? data1)
    {
        OneParamMsg msg = sPools.Allocate() ?? new OneParamMsg();
        msg.msgId = msgId;
        msg.data1 = data1;
        return msg;
    }

    /// <summary>Returns a message to the pool; its fields keep their values until it is handed out again.</summary>
    public static void Release(OneParamMsg? msg)
    {
        if (msg is not null) sPools.Release(msg);
    }

    /// <summary>Sends a message through the GUI table and returns it to the pool.</summary>
    public static void AutoAllocate(int msgId, object? data1)
    {
        OneParamMsg msg = Allocate(msgId, data1);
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
