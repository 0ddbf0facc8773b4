/*
 * Describes a camera view as two string ids, two flags, three float settings and an optional
 * position and rotation. Reading and writing run through the static table, which Layout returns to
 * the base class, while Parser creates the empty message that decoded values are stored in.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>CameraScreenInfo</c>.</summary>
public sealed class pbCameraScreenInfo : SchemaMessage<pbCameraScreenInfo>
{
    public const int SendidFieldNumber = 1;
    public const int IsfreeFieldNumber = 2;
    public const int IsmyselfFieldNumber = 3;
    public const int LockwsidFieldNumber = 4;
    public const int ViewFieldNumber = 5;
    public const int NearFieldNumber = 6;
    public const int FarFieldNumber = 7;
    public const int PositionFieldNumber = 8;
    public const int RotationFieldNumber = 9;

    /// <summary>
    /// Field numbers, not property names, identify values on the wire. Renaming a property is
    /// harmless to peers, but renumbering one or changing its field type breaks exchange with
    /// clients that keep the old table.
    /// </summary>
    private static readonly SchemaLayout<pbCameraScreenInfo> Fields = new(
        StringField(SendidFieldNumber, m => m.Sendid, (m, v) => m.Sendid = v),
        BoolField(IsfreeFieldNumber, m => m.Isfree, (m, v) => m.Isfree = v),
        BoolField(IsmyselfFieldNumber, m => m.Ismyself, (m, v) => m.Ismyself = v),
        StringField(LockwsidFieldNumber, m => m.Lockwsid, (m, v) => m.Lockwsid = v),
        FloatField(ViewFieldNumber, m => m.View, (m, v) => m.View = v),
        FloatField(NearFieldNumber, m => m.Near, (m, v) => m.Near = v),
        FloatField(FarFieldNumber, m => m.Far, (m, v) => m.Far = v),
        RecordField<pbVector3>(PositionFieldNumber, m => m.Position, (m, v) => m.Position = v),
        RecordField<pbQuaternion>(RotationFieldNumber, m => m.Rotation, (m, v) => m.Rotation = v));

    public static MessageParser<pbCameraScreenInfo> Parser { get; } = new(() => new pbCameraScreenInfo());

    [AllowNull]
    public string Sendid { get; set => field = value ?? ""; } = "";

    public bool Isfree { get; set; }

    public bool Ismyself { get; set; }

    /// <summary>
    /// Null is accepted and stored as an empty string, so readers cannot tell an id that was never
    /// set from one set to null or empty.
    /// </summary>
    [AllowNull]
    public string Lockwsid { get; set => field = value ?? ""; } = "";

    public float View { get; set; }

    /// <summary>
    /// Near and Far are stored as given; no check here keeps Near below Far or either above zero.
    /// </summary>
    public float Near { get; set; }

    public float Far { get; set; }

    public pbVector3? Position { get; set; }

    public pbQuaternion? Rotation { get; set; }

    private protected override SchemaLayout<pbCameraScreenInfo> Layout => Fields;
}
