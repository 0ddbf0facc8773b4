/*
 * Ties a list of pbStrKeyValue entries to two strings, Id and Aid; S_CHANGE_AVATAR nests one such
 * record and S_CONNECT_READY a list of them.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Wire record of <c>WsAvatarBody</c>.</summary>
public sealed class pbAvatarBody : SchemaMessage<pbAvatarBody>
{
    public const int IdFieldNumber = 1;
    public const int AidFieldNumber = 2;
    public const int BodypartFieldNumber = 3;

    private static readonly SchemaLayout<pbAvatarBody> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(AidFieldNumber, m => m.Aid, (m, v) => m.Aid = v),
        RecordsField<pbStrKeyValue>(BodypartFieldNumber, m => m.Bodypart));

    public static MessageParser<pbAvatarBody> Parser { get; } = new(() => new pbAvatarBody());

    /// <summary>
    /// Null is stored as an empty string, which is not sent.
    /// </summary>
    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Aid { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Entries keep their order and duplicates, and parsing into a filled object appends to them.
    /// </summary>
    public RepeatedField<pbStrKeyValue> Bodypart { get; } = new();

    private protected override SchemaLayout<pbAvatarBody> Layout => Fields;
}
