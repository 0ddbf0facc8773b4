/*
 * Carries the four float components of a rotation, and is nested as an optional record in the
 * pose, camera, big-screen and teleport messages.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of a rotation quaternion.</summary>
public sealed class pbQuaternion : SchemaMessage<pbQuaternion>
{
    public const int XFieldNumber = 1;
    public const int YFieldNumber = 2;
    public const int ZFieldNumber = 3;
    public const int WFieldNumber = 4;

    private static readonly SchemaLayout<pbQuaternion> Fields = new(
        FloatField(XFieldNumber, m => m.X, (m, v) => m.X = v),
        FloatField(YFieldNumber, m => m.Y, (m, v) => m.Y = v),
        FloatField(ZFieldNumber, m => m.Z, (m, v) => m.Z = v),
        FloatField(WFieldNumber, m => m.W, (m, v) => m.W = v));

    public static MessageParser<pbQuaternion> Parser { get; } = new(() => new pbQuaternion());

    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    /// <summary>
    /// Starts at 0 like the other components, so a new instance is all zero and not the identity
    /// rotation, which needs W set to 1.
    /// </summary>
    public float W { get; set; }

    private protected override SchemaLayout<pbQuaternion> Layout => Fields;
}
