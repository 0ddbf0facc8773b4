using Google.Protobuf;

namespace NetSocket.Handler;

/// <summary>
/// A receive handler for one room message class: parses the payload into <see cref="msg"/> and hands it to the
/// room-state operation given by the subclass.
/// </summary>
public abstract class RoomMessageHandler<T>(Action<T> apply) : IMessageHandler where T : class, IMessage<T>, new()
{
    public T? msg;

    public override void buildMessage(byte[] payload, int id)
    {
        var input = new CodedInputStream(payload);
        msg = new T();
        msg.MergeFrom(input);
    }

    public override void action()
    {
        if (msg != null)
            apply(msg);
    }

    public override string getMessageString() => msg == null ? "" : MessageDumper.Format(msg);
}
