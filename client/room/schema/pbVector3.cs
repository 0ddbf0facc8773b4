/*
 * Carries three floats, and is the shared type for positions and scales in the camera, big-screen
 * and teleport messages.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of a 3D vector.</summary>
public sealed class pbVector3 : SchemaMessage<pbVector3>
{
    public const int XFieldNumber = 1;
    public const int YFieldNumber = 2;
    public const int ZFieldNumber = 3;

    private static readonly SchemaLayout<pbVector3> Fields = new(
        FloatField(XFieldNumber, m => m.X, (m, v) => m.X = v),
        FloatField(YFieldNumber, m => m.Y, (m, v) => m.Y = v),
        FloatField(ZFieldNumber, m => m.Z, (m, v) => m.Z = v));

    public static MessageParser<pbVector3> Parser { get; } = new(() => new pbVector3());

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>
    /// Has number 3, which pbVector2 lacks; a reader using that type would not see this component.
    /// </summary>
    public float Z { get; set; }

    private protected override SchemaLayout<pbVector3> Layout => Fields;
}
