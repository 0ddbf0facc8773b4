/*
 * Holds the numbers that identify the room messages, in an enum nested under Types as
 * Google.Protobuf does for nested types. The surrounding message class has no fields, so it
 * encodes to zero bytes and drops whatever it reads.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Carrier of the room message ids; never sent.</summary>
public sealed class MessageEnum : SchemaMessage<MessageEnum>
{
    public static MessageParser<MessageEnum> Parser { get; } = new(() => new MessageEnum());

    public static class Types
    {
        /// <summary>
        /// The values are protocol numbers: sender and receiver must agree on them, so an existing
        /// entry cannot be renumbered on one side alone.
        /// </summary>
        public enum MessageID
        {
            /// <summary>
            /// Zero is the enum's default, so an id that was never set does not read as one of the
            /// messages below.
            /// </summary>
            InitNoUse = 0,
            CTestMsg = 10,
            STestMsg = 11,
            CMarkAdmin = 12,
            SMarkAdmin = 13,
            CWsAvatar = 14,
            AChangeObj = 15,
            ACchangeObj = 16,
            APlacemarkList = 17,
            AMultiteleportInfo = 18,
            ALoadScene = 19,
            AMovingObj = 20,
            ANewAvatar = 21,
            CConnectReady = 22,
            SConnectReady = 23,
            AMediaInfo = 24,
            ABigscreenInfo = 25,
            ACamerascreenInfo = 26,
            AProgressInfo = 27,
            CCheckDelay = 28,
            SCheckDelay = 29,
            CChangeAvatar = 30,
            CUrlScene = 31,
            CSaveData = 32,
            CGetData = 33,
            SGetData = 34,
            AChangeRoom = 35,
            ACanvasView = 36,
            AVoiceFrame = 37,
            AVrPic = 38,
            SSynCheckavatar = 39,
            SSynAvatarlist = 40,
            SAuthFaild = 41,
            SAvatarDisconnect = 42,
            SChangeAvatar = 43,
        }
    }

    private protected override SchemaLayout<MessageEnum> Layout => SchemaLayout<MessageEnum>.Empty;
}
