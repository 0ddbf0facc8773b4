/*
 * Carries two strings, Name and Id, through the field table that SchemaMessage uses to size, write
 * and read the message.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 12: asks to mark a member as admin.</summary>
public sealed class C_MARK_ADMIN : SchemaMessage<C_MARK_ADMIN>
{
    public const int NameFieldNumber = 1;
    public const int IdFieldNumber = 2;

    private static readonly SchemaLayout<C_MARK_ADMIN> Fields = new(
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v));

    public static MessageParser<C_MARK_ADMIN> Parser { get; } = new(() => new C_MARK_ADMIN());

    /// <summary>
    /// Null is stored as an empty string, because Text.Size and Text.Write read Length without a
    /// null check.
    /// </summary>
    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<C_MARK_ADMIN> Layout => Fields;
}
