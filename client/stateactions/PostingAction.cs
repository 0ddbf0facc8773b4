using System.Globalization;
using NorvexVR.Engine;

/// <summary>Base of the actions that post the system's messages: one post with the action as sender and delay 0.</summary>
public abstract class PostingAction : MessageListenerAction
{
    /// <summary>Posts <paramref name="type"/> with the action as sender.</summary>
    protected void Send(object type, object? data = null) => MessageDispatcher.Post(type.ToString()!, this, data, 0f);

    /// <summary>Posts <paramref name="type"/> with a chosen sender.</summary>
    protected static void SendFrom(object type, object? sender, object? data) => MessageDispatcher.Post(type.ToString()!, sender, data, 0f);

    /// <summary>Posts <paramref name="type"/> with neither sender nor data.</summary>
    protected static void SendBare(object type) => MessageDispatcher.Post(type.ToString()!, null, null, 0f);

    /// <summary>A number as text for other members: general format, invariant culture.</summary>
    protected static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
