/*
 * Moves an object's placement across the wire: an id and an object name, then optional position,
 * rotation, scale and a second rotation. The strings say what is meant, and the nested records may
 * be missing individually. Encoding follows the static table returned by Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsTeleTransform</c>.</summary>
public sealed class pbTeleTransform : SchemaMessage<pbTeleTransform>
{
    public const int IdFieldNumber = 1;
    public const int ObjnameFieldNumber = 2;
    public const int PositionFieldNumber = 3;
    public const int RotationFieldNumber = 4;
    public const int ScaleFieldNumber = 5;
    public const int OriginalrotationFieldNumber = 6;

    /// <summary>
    /// Rotation and Originalrotation share a type and differ only by number, 4 against 6. Swapping
    /// the numbers would exchange them without any decoding error.
    /// </summary>
    private static readonly SchemaLayout<pbTeleTransform> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(ObjnameFieldNumber, m => m.Objname, (m, v) => m.Objname = v),
        RecordField<pbVector3>(PositionFieldNumber, m => m.Position, (m, v) => m.Position = v),
        RecordField<pbQuaternion>(RotationFieldNumber, m => m.Rotation, (m, v) => m.Rotation = v),
        RecordField<pbVector3>(ScaleFieldNumber, m => m.Scale, (m, v) => m.Scale = v),
        RecordField<pbQuaternion>(OriginalrotationFieldNumber, m => m.Originalrotation, (m, v) => m.Originalrotation = v));

    public static MessageParser<pbTeleTransform> Parser { get; } = new(() => new pbTeleTransform());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Objname { get; set => field = value ?? ""; } = "";

    public pbVector3? Position { get; set; }

    public pbQuaternion? Rotation { get; set; }

    /// <summary>
    /// Null means no scale was given, which differs from a vector of zeros.
    /// </summary>
    public pbVector3? Scale { get; set; }

    /// <summary>
    /// Held separately from Rotation; assigning one leaves the other unchanged.
    /// </summary>
    public pbQuaternion? Originalrotation { get; set; }

    private protected override SchemaLayout<pbTeleTransform> Layout => Fields;
}
