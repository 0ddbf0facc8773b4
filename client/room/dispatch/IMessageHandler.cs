namespace NetSocket.Handler;

/// <summary>Base of the receive handlers: one parsed room message and the room-state operation that applies it.</summary>
public abstract class IMessageHandler
{
    /// <summary>Parses <paramref name="payload"/> into a new message (on the receive thread).</summary>
    public virtual void buildMessage(byte[] payload, int id)
    {
    }

    /// <summary>Applies the message (on the main thread).</summary>
    public virtual void action()
    {
    }

    /// <summary>The message as text.</summary>
    public virtual string getMessageString() => "";
}
