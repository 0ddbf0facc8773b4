/*
 * Carries one optional pbMediaFile as field 1, whose content is encoded by that record's own field
 * table.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 31: a scene given by URL, as a media-file record.</summary>
public sealed class C_URL_SCENE : SchemaMessage<C_URL_SCENE>
{
    public const int MediaFileFieldNumber = 1;

    private static readonly SchemaLayout<C_URL_SCENE> Fields = new(
        RecordField<pbMediaFile>(MediaFileFieldNumber, m => m.MediaFile, (m, v) => m.MediaFile = v));

    public static MessageParser<C_URL_SCENE> Parser { get; } = new(() => new C_URL_SCENE());

    /// <summary>
    /// If the input holds field 1 twice, the second is merged into the same object instead of
    /// replacing it.
    /// </summary>
    public pbMediaFile? MediaFile { get; set; }

    private protected override SchemaLayout<C_URL_SCENE> Layout => Fields;
}
