using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_MULTITELEPORT_INFO"/> (id 18).</summary>
public class AMulitTeleportInfoMsgHandler : IMessageHandler
{
    public A_MULTITELEPORT_INFO? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new A_MULTITELEPORT_INFO();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnMultiTeleportInfoMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
