/*
 * Defines the action codes that pbCanvasWebviewActionFrame carries in its Type field, wrapped in a
 * message that has no fields of its own.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Carrier of the enumeration <c>pbCanvasWebviewActionType</c>; never sent.</summary>
public sealed class pbCanvasViewEnum : SchemaMessage<pbCanvasViewEnum>
{
    public static MessageParser<pbCanvasViewEnum> Parser { get; } = new(() => new pbCanvasViewEnum());

    public static class Types
    {
        /// <summary>
        /// The numbers are what travels, so add new actions with unused values and leave existing
        /// ones unchanged.
        /// </summary>
        public enum pbCanvasWebviewActionType
        {
            Click = 0,
            Scroll = 1,
            Loadurl = 2,
            Refresh = 3,
            Back = 4,
            Forward = 5,
            Setres = 6,
            Resize = 7,
            Zoomin = 8,
            Zoomout = 9,
            Input = 10,
        }
    }

    private protected override SchemaLayout<pbCanvasViewEnum> Layout => SchemaLayout<pbCanvasViewEnum>.Empty;
}
