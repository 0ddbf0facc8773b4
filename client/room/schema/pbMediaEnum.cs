/*
 * Supplies the post kinds used by pbMediaFrame.Pkind, inside a message with an empty layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Carrier of the enumeration <c>pbMediaPostKind</c>; never sent.</summary>
public sealed class pbMediaEnum : SchemaMessage<pbMediaEnum>
{
    public static MessageParser<pbMediaEnum> Parser { get; } = new(() => new pbMediaEnum());

    public static class Types
    {
        public enum pbMediaPostKind
        {
            /// <summary>
            /// Zero is the default, so a media frame with no kind set reads as Single.
            /// </summary>
            Single = 0,
            All = 1,
        }
    }

    private protected override SchemaLayout<pbMediaEnum> Layout => SchemaLayout<pbMediaEnum>.Empty;
}
