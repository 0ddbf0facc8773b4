/*
 * Carries two integers and a string, adding StrValue to the Key and Value pair that C_TEST_MSG
 * has. MessageID holds no entry for this class.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message without an id: test message without an id.</summary>
public sealed class S_TEST2_MSG : SchemaMessage<S_TEST2_MSG>
{
    public const int KeyFieldNumber = 1;
    public const int ValueFieldNumber = 2;
    public const int StrValueFieldNumber = 3;

    /// <summary>
    /// Numbers and kinds 1 and 2 match C_TEST_MSG, so that class can read these bytes and drops
    /// field 3 as unknown.
    /// </summary>
    private static readonly SchemaLayout<S_TEST2_MSG> Fields = new(
        Int32Field(KeyFieldNumber, m => m.Key, (m, v) => m.Key = v),
        Int32Field(ValueFieldNumber, m => m.Value, (m, v) => m.Value = v),
        StringField(StrValueFieldNumber, m => m.StrValue, (m, v) => m.StrValue = v));

    public static MessageParser<S_TEST2_MSG> Parser { get; } = new(() => new S_TEST2_MSG());

    public int Key { get; set; }

    public int Value { get; set; }

    [AllowNull]
    public string StrValue { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<S_TEST2_MSG> Layout => Fields;
}
