using Com.Message;
using Google.Protobuf;
using NorvexVR.Engine;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_TEST_MSG"/> (id 11).</summary>
public class STestMsgHandler : IMessageHandler
{
    public S_TEST_MSG? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new S_TEST_MSG();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            Debug.LogError("action " + msg.Key + msg.Value);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
