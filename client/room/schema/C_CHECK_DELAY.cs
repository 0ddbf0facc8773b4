/*
 * Has no fields and so uses the shared empty layout; its arrival is all the message itself
 * conveys.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 28: delay probe.</summary>
public sealed class C_CHECK_DELAY : SchemaMessage<C_CHECK_DELAY>
{
    public static MessageParser<C_CHECK_DELAY> Parser { get; } = new(() => new C_CHECK_DELAY());

    private protected override SchemaLayout<C_CHECK_DELAY> Layout => SchemaLayout<C_CHECK_DELAY>.Empty;
}
