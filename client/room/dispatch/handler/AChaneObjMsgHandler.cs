using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CHANGE_OBJ"/> (id 15).</summary>
public class AChaneObjMsgHandler : IMessageHandler
{
    public A_CHANGE_OBJ? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new A_CHANGE_OBJ();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnChangeObjMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
