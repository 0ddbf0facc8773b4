/*
 * Names the departed member by one string, Id, sent as field 1.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 42: a member left.</summary>
public sealed class S_AVATAR_DISCONNECT : SchemaMessage<S_AVATAR_DISCONNECT>
{
    public const int IdFieldNumber = 1;

    private static readonly SchemaLayout<S_AVATAR_DISCONNECT> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v));

    public static MessageParser<S_AVATAR_DISCONNECT> Parser { get; } = new(() => new S_AVATAR_DISCONNECT());

    /// <summary>
    /// An empty Id is left out of the bytes, so a reader cannot tell it from one that was never
    /// set.
    /// </summary>
    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<S_AVATAR_DISCONNECT> Layout => Fields;
}
