using Google.Protobuf;

/// <summary>Text form of received room messages.</summary>
public static class MessageDumper
{
    /// <summary>The text of a wire message: always the empty text.</summary>
    public static string Format(IMessage? message) => "";
}
