using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_MEDIA_INFO"/> (id 24).</summary>
public class AMediaInfoMsgHandler : IMessageHandler
{
    public A_MEDIA_INFO? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new A_MEDIA_INFO();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnMediaInfoMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
