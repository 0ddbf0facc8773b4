/*
 * Carries two floats as a protobuf message, used by pbCanvasWebviewActionFrame as an optional
 * argument.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of a 2D vector.</summary>
public sealed class pbVector2 : SchemaMessage<pbVector2>
{
    public const int XFieldNumber = 1;
    public const int YFieldNumber = 2;

    private static readonly SchemaLayout<pbVector2> Fields = new(
        FloatField(XFieldNumber, m => m.X, (m, v) => m.X = v),
        FloatField(YFieldNumber, m => m.Y, (m, v) => m.Y = v));

    public static MessageParser<pbVector2> Parser { get; } = new(() => new pbVector2());

    /// <summary>
    /// Both components start at 0, so only a null reference in the containing message marks a
    /// vector as missing.
    /// </summary>
    public float X { get; set; }

    public float Y { get; set; }

    private protected override SchemaLayout<pbVector2> Layout => Fields;
}
