/*
 * Carries one pbProgressInfo record as field 1, which the layout reads and assigns through the
 * property.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 27: a member's progress report.</summary>
public sealed class A_PROGRESS_INFO : SchemaMessage<A_PROGRESS_INFO>
{
    public const int ProgressInfoFieldNumber = 1;

    private static readonly SchemaLayout<A_PROGRESS_INFO> Fields = new(
        RecordField<pbProgressInfo>(ProgressInfoFieldNumber, m => m.ProgressInfo, (m, v) => m.ProgressInfo = v));

    public static MessageParser<A_PROGRESS_INFO> Parser { get; } = new(() => new A_PROGRESS_INFO());

    /// <summary>
    /// A new message has null here, as has one whose data lacked field 1.
    /// </summary>
    public pbProgressInfo? ProgressInfo { get; set; }

    private protected override SchemaLayout<A_PROGRESS_INFO> Layout => Fields;
}
