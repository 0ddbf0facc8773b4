namespace FrameWork;

/// <summary>A pooled GUI message with four values.</summary>
public class FourParamMsg
{
    public int msgId;
    public object? data1;
    public object? data2;
    public object? data3;
    public object? data4;

    public static ObjectPool<FourParamMsg> sPools = new(5, 10);

    /// <summary>A message from the pool (a new one when the pool hands out none) with the id and values set.</summary>
    public static FourParamMsg Allocate(int msgId, object? data1, object? data2, object? data3, object? data4)
    {
        FourParamMsg msg = sPools.Allocate() ?? new FourParamMsg();
        msg.msgId = msgId;
        msg.data1 = data1;
        msg.data2 = data2;
        msg.data3 = data3;
        msg.data4 = data4;
        return msg;
    }

    /// <summary>Returns a message to the pool; its fields keep their values until it is handed out again.</summary>
    public static void Release(FourParamMsg? msg)
    {
        if (msg is not null) sPools.Release(msg);
    }

    /// <summary>Sends a message through the GUI table and returns it to the pool.</summary>
    public static void AutoAllocate(int msgId, object? data1, object? data2, object? data3, object? data4)
    {
        FourParamMsg msg = Allocate(msgId, data1, data2, data3, data4);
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
