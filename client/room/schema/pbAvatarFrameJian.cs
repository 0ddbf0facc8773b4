/*
 * Holds the compact avatar frame that C_WS_AVATAR sends singly and S_SYN_AVATARLIST as a list.
 * Compared with pbAvatarFrame it lacks Name, Sex, Wsid, Scene, Isremote, Ae, A and Identity and
 * adds P, Lp, Rp and L. Unset values cost no bytes, so the size of a frame depends on what is
 * filled in.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsAvatarFrameJian</c>.</summary>
public sealed class pbAvatarFrameJian : SchemaMessage<pbAvatarFrameJian>
{
    public const int IdFieldNumber = 1;
    public const int AidFieldNumber = 2;
    public const int EFieldNumber = 3;
    public const int MFieldNumber = 4;
    public const int PFieldNumber = 5;
    public const int LpFieldNumber = 6;
    public const int RpFieldNumber = 7;
    public const int LFieldNumber = 8;
    public const int VolFieldNumber = 9;
    public const int VrFieldNumber = 10;
    public const int WpFieldNumber = 11;
    public const int WrFieldNumber = 12;
    public const int WsFieldNumber = 13;
    public const int CpFieldNumber = 14;
    public const int ClFieldNumber = 15;
    /// <summary>
    /// The one number here whose tag needs two bytes; a field sent in every frame is cheaper below
    /// 16.
    /// </summary>
    public const int ExpandjsonFieldNumber = 16;

    /// <summary>
    /// Lp, Rp and L use zigzag coding, where -5 becomes 9 and fits one byte; M, P and Vol use plain
    /// varints, where -5 takes ten. Changing the kind on one side alone gives wrong numbers without
    /// an error.
    /// </summary>
    private static readonly SchemaLayout<pbAvatarFrameJian> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(AidFieldNumber, m => m.Aid, (m, v) => m.Aid = v),
        BoolField(EFieldNumber, m => m.E, (m, v) => m.E = v),
        Int32Field(MFieldNumber, m => m.M, (m, v) => m.M = v),
        Int32Field(PFieldNumber, m => m.P, (m, v) => m.P = v),
        SInt32Field(LpFieldNumber, m => m.Lp, (m, v) => m.Lp = v),
        SInt32Field(RpFieldNumber, m => m.Rp, (m, v) => m.Rp = v),
        SInt32Field(LFieldNumber, m => m.L, (m, v) => m.L = v),
        Int32Field(VolFieldNumber, m => m.Vol, (m, v) => m.Vol = v),
        BoolField(VrFieldNumber, m => m.Vr, (m, v) => m.Vr = v),
        RecordField<pbVector3>(WpFieldNumber, m => m.Wp, (m, v) => m.Wp = v),
        RecordField<pbQuaternion>(WrFieldNumber, m => m.Wr, (m, v) => m.Wr = v),
        RecordField<pbVector3>(WsFieldNumber, m => m.Ws, (m, v) => m.Ws = v),
        RecordField<pbPoseFrameJian>(CpFieldNumber, m => m.Cp, (m, v) => m.Cp = v),
        StringField(ClFieldNumber, m => m.Cl, (m, v) => m.Cl = v),
        StringField(ExpandjsonFieldNumber, m => m.Expandjson, (m, v) => m.Expandjson = v));

    public static MessageParser<pbAvatarFrameJian> Parser { get; } = new(() => new pbAvatarFrameJian());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Aid { get; set => field = value ?? ""; } = "";

    public bool E { get; set; }

    public int M { get; set; }

    public int P { get; set; }

    public int Lp { get; set; }

    public int Rp { get; set; }

    public int L { get; set; }

    public int Vol { get; set; }

    public bool Vr { get; set; }

    /// <summary>
    /// Null when the sender left it out, so check it before reading its members.
    /// </summary>
    public pbVector3? Wp { get; set; }

    public pbQuaternion? Wr { get; set; }

    public pbVector3? Ws { get; set; }

    /// <summary>
    /// Same record type as Cp in pbAvatarFrame, but numbered 14 here and 17 there.
    /// </summary>
    public pbPoseFrameJian? Cp { get; set; }

    [AllowNull]
    public string Cl { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Null is stored as an empty string, which is not sent.
    /// </summary>
    [AllowNull]
    public string Expandjson { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbAvatarFrameJian> Layout => Fields;
}
