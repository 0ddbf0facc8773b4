/*
 * Packs three pairs of vector and quaternion into one pose message, with odd field numbers for the
 * vectors and even ones for the quaternions. All six are optional and null until assigned.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>PoseFrameJian</c>.</summary>
public sealed class pbPoseFrameJian : SchemaMessage<pbPoseFrameJian>
{
    public const int HpFieldNumber = 1;
    public const int HrFieldNumber = 2;
    public const int HlpFieldNumber = 3;
    public const int HlrFieldNumber = 4;
    public const int HrpFieldNumber = 5;
    public const int HrrFieldNumber = 6;

    /// <summary>
    /// Keep number and record type together. Vector and quaternion share float fields 1 to 3, so a
    /// vector read as a quaternion would decode without error and leave W at 0.
    /// </summary>
    private static readonly SchemaLayout<pbPoseFrameJian> Fields = new(
        RecordField<pbVector3>(HpFieldNumber, m => m.Hp, (m, v) => m.Hp = v),
        RecordField<pbQuaternion>(HrFieldNumber, m => m.Hr, (m, v) => m.Hr = v),
        RecordField<pbVector3>(HlpFieldNumber, m => m.Hlp, (m, v) => m.Hlp = v),
        RecordField<pbQuaternion>(HlrFieldNumber, m => m.Hlr, (m, v) => m.Hlr = v),
        RecordField<pbVector3>(HrpFieldNumber, m => m.Hrp, (m, v) => m.Hrp = v),
        RecordField<pbQuaternion>(HrrFieldNumber, m => m.Hrr, (m, v) => m.Hrr = v));

    public static MessageParser<pbPoseFrameJian> Parser { get; } = new(() => new pbPoseFrameJian());

    /// <summary>
    /// Check for null before reading coordinates; a partly filled pose is possible.
    /// </summary>
    public pbVector3? Hp { get; set; }

    public pbQuaternion? Hr { get; set; }

    public pbVector3? Hlp { get; set; }

    public pbQuaternion? Hlr { get; set; }

    public pbVector3? Hrp { get; set; }

    public pbQuaternion? Hrr { get; set; }

    private protected override SchemaLayout<pbPoseFrameJian> Layout => Fields;
}
