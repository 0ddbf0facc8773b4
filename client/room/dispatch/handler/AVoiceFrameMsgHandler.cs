using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_VOICE_FRAME"/> (id 37).</summary>
public class AVoiceFrameMsgHandler : IMessageHandler
{
    public A_VOICE_FRAME? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new A_VOICE_FRAME();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            MessageDataManager.roomData.OnVoiceFrameMsgReturn(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
