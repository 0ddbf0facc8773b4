using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CCHANGE_OBJ"/> (id 16).</summary>
public class ACChaneObjMsgHandler : IMessageHandler
{
    public A_CCHANGE_OBJ? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new A_CCHANGE_OBJ();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnCChangeObjMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
