/*
 * Describes a scene through strings for its id, scene, name, version, icon and CryptAPI, three
 * flags, a number and an optional nested media file. Both pbAvatarFrameList and pbConnectAvatars
 * embed it as Nowscene, so a layout change affects them too. The static table maps numbers to
 * properties, and Layout passes it to the base class.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsSceneInfo</c>.</summary>
public sealed class pbSceneInfo : SchemaMessage<pbSceneInfo>
{
    public const int IdFieldNumber = 1;
    public const int SceneFieldNumber = 2;
    public const int NameFieldNumber = 3;
    public const int VersionFieldNumber = 4;
    public const int IsremoteFieldNumber = 5;
    public const int IsupdateFieldNumber = 6;
    public const int IskodFieldNumber = 7;
    public const int IconFieldNumber = 8;
    public const int KodFieldNumber = 9;
    public const int CryptAPIFieldNumber = 10;
    public const int CkindFieldNumber = 11;

    /// <summary>
    /// Numbers 1 to 11 all fit the one-byte tag range, which ends at 15. A new field needs an
    /// unused number, since reusing one makes older peers read it as the old field.
    /// </summary>
    private static readonly SchemaLayout<pbSceneInfo> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(SceneFieldNumber, m => m.Scene, (m, v) => m.Scene = v),
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        StringField(VersionFieldNumber, m => m.Version, (m, v) => m.Version = v),
        BoolField(IsremoteFieldNumber, m => m.Isremote, (m, v) => m.Isremote = v),
        BoolField(IsupdateFieldNumber, m => m.Isupdate, (m, v) => m.Isupdate = v),
        BoolField(IskodFieldNumber, m => m.Iskod, (m, v) => m.Iskod = v),
        StringField(IconFieldNumber, m => m.Icon, (m, v) => m.Icon = v),
        RecordField<pbMediaFile>(KodFieldNumber, m => m.Kod, (m, v) => m.Kod = v),
        StringField(CryptAPIFieldNumber, m => m.CryptAPI, (m, v) => m.CryptAPI = v),
        Int32Field(CkindFieldNumber, m => m.Ckind, (m, v) => m.Ckind = v));

    public static MessageParser<pbSceneInfo> Parser { get; } = new(() => new pbSceneInfo());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Scene { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Version is free text, so ordering needs parsing: as strings, "10" sorts before "9".
    /// </summary>
    [AllowNull]
    public string Version { get; set => field = value ?? ""; } = "";

    public bool Isremote { get; set; }

    public bool Isupdate { get; set; }

    public bool Iskod { get; set; }

    [AllowNull]
    public string Icon { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Assigning a file does not change Iskod, nor the reverse, so senders set both and readers
    /// still need a null check here.
    /// </summary>
    public pbMediaFile? Kod { get; set; }

    [AllowNull]
    public string CryptAPI { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// A plain int32 with no enum behind it, so any integer is accepted.
    /// </summary>
    public int Ckind { get; set; }

    private protected override SchemaLayout<pbSceneInfo> Layout => Fields;
}
