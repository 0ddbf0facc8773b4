/*
 * Declares a two-value port kind inside a message with an empty layout, so the message itself has
 * no fields to encode.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Carrier of the enumeration <c>pbPlaycePortKind</c>; never sent.</summary>
public sealed class pbPlayceEnum : SchemaMessage<pbPlayceEnum>
{
    public static MessageParser<pbPlayceEnum> Parser { get; } = new(() => new pbPlayceEnum());

    public static class Types
    {
        public enum pbPlaycePortKind
        {
            /// <summary>
            /// Zero is the default of an unset enum.
            /// </summary>
            Single = 0,
            All = 1,
        }
    }

    private protected override SchemaLayout<pbPlayceEnum> Layout => SchemaLayout<pbPlayceEnum>.Empty;
}
