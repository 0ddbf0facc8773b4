/*
 * Holds the full avatar frame that S_CHANGE_AVATAR nests: strings, integers, flags and optional
 * records, each sent only when set. It shares many property names with pbAvatarFrameJian but not
 * the field numbers, so the two cannot be exchanged on the wire. Field 1 of a pbAvatarFrameJian,
 * its Id, would land in Name here, and its field 2, a string, would be dropped because Sex is a
 * varint.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsAvatarFrame</c>.</summary>
public sealed class pbAvatarFrame : SchemaMessage<pbAvatarFrame>
{
    public const int NameFieldNumber = 1;
    public const int SexFieldNumber = 2;
    public const int WsidFieldNumber = 3;
    public const int SceneFieldNumber = 4;
    public const int VrFieldNumber = 5;
    public const int IsremoteFieldNumber = 6;
    public const int AeFieldNumber = 7;
    public const int IdFieldNumber = 8;
    public const int AidFieldNumber = 9;
    public const int EFieldNumber = 10;
    public const int MFieldNumber = 11;
    public const int AFieldNumber = 12;
    public const int WpFieldNumber = 13;
    public const int VolFieldNumber = 14;
    public const int WrFieldNumber = 15;
    /// <summary>
    /// From here on a tag takes two bytes: 16 shifted left by three is 128, above the 127 that one
    /// varint byte holds.
    /// </summary>
    public const int WsFieldNumber = 16;
    public const int CpFieldNumber = 17;
    public const int ClFieldNumber = 18;
    public const int IdentityFieldNumber = 19;
    public const int ExpandjsonFieldNumber = 20;

    /// <summary>
    /// Entries must stand in the order of their numbers, 1 to 20. SchemaLayout's constructor throws
    /// otherwise, which surfaces as a TypeInitializationException when the class is first used.
    /// </summary>
    private static readonly SchemaLayout<pbAvatarFrame> Fields = new(
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        Int32Field(SexFieldNumber, m => m.Sex, (m, v) => m.Sex = v),
        StringField(WsidFieldNumber, m => m.Wsid, (m, v) => m.Wsid = v),
        RecordField<pbSceneInfo>(SceneFieldNumber, m => m.Scene, (m, v) => m.Scene = v),
        BoolField(VrFieldNumber, m => m.Vr, (m, v) => m.Vr = v),
        BoolField(IsremoteFieldNumber, m => m.Isremote, (m, v) => m.Isremote = v),
        BoolField(AeFieldNumber, m => m.Ae, (m, v) => m.Ae = v),
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(AidFieldNumber, m => m.Aid, (m, v) => m.Aid = v),
        BoolField(EFieldNumber, m => m.E, (m, v) => m.E = v),
        Int32Field(MFieldNumber, m => m.M, (m, v) => m.M = v),
        BoolField(AFieldNumber, m => m.A, (m, v) => m.A = v),
        RecordField<pbVector3>(WpFieldNumber, m => m.Wp, (m, v) => m.Wp = v),
        Int32Field(VolFieldNumber, m => m.Vol, (m, v) => m.Vol = v),
        RecordField<pbQuaternion>(WrFieldNumber, m => m.Wr, (m, v) => m.Wr = v),
        RecordField<pbVector3>(WsFieldNumber, m => m.Ws, (m, v) => m.Ws = v),
        RecordField<pbPoseFrameJian>(CpFieldNumber, m => m.Cp, (m, v) => m.Cp = v),
        StringField(ClFieldNumber, m => m.Cl, (m, v) => m.Cl = v),
        Int32Field(IdentityFieldNumber, m => m.Identity, (m, v) => m.Identity = v),
        StringField(ExpandjsonFieldNumber, m => m.Expandjson, (m, v) => m.Expandjson = v));

    public static MessageParser<pbAvatarFrame> Parser { get; } = new(() => new pbAvatarFrame());

    /// <summary>
    /// The setter replaces null with an empty string, since the field code reads Length directly.
    /// </summary>
    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    public int Sex { get; set; }

    [AllowNull]
    public string Wsid { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// An absent record stays null after parsing, whereas absent numbers and flags read as zero and
    /// false.
    /// </summary>
    public pbSceneInfo? Scene { get; set; }

    /// <summary>
    /// False is not sent, so a reader cannot tell it from a flag that was never set.
    /// </summary>
    public bool Vr { get; set; }

    public bool Isremote { get; set; }

    public bool Ae { get; set; }

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Aid { get; set => field = value ?? ""; } = "";

    public bool E { get; set; }

    /// <summary>
    /// Plain varint coding: a negative value costs ten bytes plus the tag.
    /// </summary>
    public int M { get; set; }

    public bool A { get; set; }

    public pbVector3? Wp { get; set; }

    public int Vol { get; set; }

    public pbQuaternion? Wr { get; set; }

    public pbVector3? Ws { get; set; }

    public pbPoseFrameJian? Cp { get; set; }

    [AllowNull]
    public string Cl { get; set => field = value ?? ""; } = "";

    public int Identity { get; set; }

    /// <summary>
    /// Travels as opaque text; nothing here parses it or checks that it is JSON.
    /// </summary>
    [AllowNull]
    public string Expandjson { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbAvatarFrame> Layout => Fields;
}
