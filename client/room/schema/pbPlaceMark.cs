/*
 * Pairs two strings, Dname and Id, in a small flat message whose static table is handed to the
 * base class through Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsPlaceMark</c>.</summary>
public sealed class pbPlaceMark : SchemaMessage<pbPlaceMark>
{
    public const int DnameFieldNumber = 1;
    public const int IdFieldNumber = 2;

    /// <summary>
    /// Dname has number 1 and Id number 2, whereas several sibling messages put Id first. Both are
    /// strings, so swapped numbers would decode without error into the wrong properties.
    /// </summary>
    private static readonly SchemaLayout<pbPlaceMark> Fields = new(
        StringField(DnameFieldNumber, m => m.Dname, (m, v) => m.Dname = v),
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v));

    public static MessageParser<pbPlaceMark> Parser { get; } = new(() => new pbPlaceMark());

    [AllowNull]
    public string Dname { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbPlaceMark> Layout => Fields;
}
