/*
 * Carries a string id, an on/off flag, a whole-number angle and an optional placement made of
 * position, rotation and scale. The static table maps field numbers to these properties and is
 * shared by all instances, which is why its accessors take the message as an argument.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsBigScreen</c>.</summary>
public sealed class pbBigScreen : SchemaMessage<pbBigScreen>
{
    public const int IdFieldNumber = 1;
    public const int EnabledFieldNumber = 2;
    public const int AngleFieldNumber = 3;
    public const int PositionFieldNumber = 4;
    public const int RotationFieldNumber = 5;
    public const int ScaleFieldNumber = 6;

    /// <summary>
    /// The angle uses sint32, whose zigzag form turns -90 into 179 and fits two bytes. Switching to
    /// plain int32 would make peers misread it.
    /// </summary>
    private static readonly SchemaLayout<pbBigScreen> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        BoolField(EnabledFieldNumber, m => m.Enabled, (m, v) => m.Enabled = v),
        SInt32Field(AngleFieldNumber, m => m.Angle, (m, v) => m.Angle = v),
        RecordField<pbVector3>(PositionFieldNumber, m => m.Position, (m, v) => m.Position = v),
        RecordField<pbQuaternion>(RotationFieldNumber, m => m.Rotation, (m, v) => m.Rotation = v),
        RecordField<pbVector3>(ScaleFieldNumber, m => m.Scale, (m, v) => m.Scale = v));

    public static MessageParser<pbBigScreen> Parser { get; } = new(() => new pbBigScreen());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    public bool Enabled { get; set; }

    public int Angle { get; set; }

    /// <summary>
    /// The setter keeps the reference, so later changes to the same vector show up here too.
    /// </summary>
    public pbVector3? Position { get; set; }

    public pbQuaternion? Rotation { get; set; }

    public pbVector3? Scale { get; set; }

    private protected override SchemaLayout<pbBigScreen> Layout => Fields;
}
