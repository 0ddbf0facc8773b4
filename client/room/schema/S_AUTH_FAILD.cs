/*
 * Has no fields, so it encodes to zero bytes and its arrival is all the information it gives.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 41: authentication refused.</summary>
public sealed class S_AUTH_FAILD : SchemaMessage<S_AUTH_FAILD>
{
    public static MessageParser<S_AUTH_FAILD> Parser { get; } = new(() => new S_AUTH_FAILD());

    private protected override SchemaLayout<S_AUTH_FAILD> Layout => SchemaLayout<S_AUTH_FAILD>.Empty;
}
