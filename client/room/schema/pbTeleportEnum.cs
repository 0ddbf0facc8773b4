/*
 * Lists three teleport kinds inside a message that has no fields.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Carrier of the enumeration <c>pbTeleportKind</c>; never sent.</summary>
public sealed class pbTeleportEnum : SchemaMessage<pbTeleportEnum>
{
    public static MessageParser<pbTeleportEnum> Parser { get; } = new(() => new pbTeleportEnum());

    public static class Types
    {
        /// <summary>
        /// Values differ from pbMediaPostKind, where 1 is All; here 1 is Single, so never cast
        /// between them.
        /// </summary>
        public enum pbTeleportKind
        {
            Myself = 0,
            Single = 1,
            All = 2,
        }
    }

    private protected override SchemaLayout<pbTeleportEnum> Layout => SchemaLayout<pbTeleportEnum>.Empty;
}
