/*
 * Describes a moved object by three texts, a flag and three optional records for its transform.
 * The static layout gives each property its field number and accessors, and the parser fills an
 * empty message through them. Texts are never null, whereas the records are null until assigned.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 20: an object moved.</summary>
public sealed class A_MOVING_OBJ : SchemaMessage<A_MOVING_OBJ>
{
    public const int IdFieldNumber = 1;
    public const int NameFieldNumber = 2;
    public const int IslocalFieldNumber = 3;
    public const int MarkFieldNumber = 4;
    public const int PositionFieldNumber = 5;
    public const int RotationFieldNumber = 6;
    public const int ScaleFieldNumber = 7;

    /// <summary>
    /// Position and Scale share the record type pbVector3, so only the field numbers 5 and 7 tell
    /// them apart.
    /// </summary>
    private static readonly SchemaLayout<A_MOVING_OBJ> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        BoolField(IslocalFieldNumber, m => m.Islocal, (m, v) => m.Islocal = v),
        StringField(MarkFieldNumber, m => m.Mark, (m, v) => m.Mark = v),
        RecordField<pbVector3>(PositionFieldNumber, m => m.Position, (m, v) => m.Position = v),
        RecordField<pbQuaternion>(RotationFieldNumber, m => m.Rotation, (m, v) => m.Rotation = v),
        RecordField<pbVector3>(ScaleFieldNumber, m => m.Scale, (m, v) => m.Scale = v));

    public static MessageParser<A_MOVING_OBJ> Parser { get; } = new(() => new A_MOVING_OBJ());

    /// <summary>
    /// A null is stored as "", so an unset id and an empty one look the same.
    /// </summary>
    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    public bool Islocal { get; set; }

    [AllowNull]
    public string Mark { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Null means no position was given, which differs from a record holding zeros; Rotation and
    /// Scale work the same way.
    /// </summary>
    public pbVector3? Position { get; set; }

    public pbQuaternion? Rotation { get; set; }

    public pbVector3? Scale { get; set; }

    private protected override SchemaLayout<A_MOVING_OBJ> Layout => Fields;
}
