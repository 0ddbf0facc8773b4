using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_SYN_CHECKAVATAR"/> (id 39).</summary>
public class SSynCheckAvatarMsgHandler : IMessageHandler
{
    public S_SYN_CHECKAVATAR? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new S_SYN_CHECKAVATAR();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnCheckAvatarMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
