/*
 * Wraps one pbCanvasWebviewActionFrame as field 1, with a layout shared by all instances.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 36: action on a shared web view.</summary>
public sealed class A_CANVAS_VIEW : SchemaMessage<A_CANVAS_VIEW>
{
    /// <summary>
    /// Protobuf identifies a field by its number, so changing this breaks exchange with peers that
    /// use the old one.
    /// </summary>
    public const int CanvasViewFieldNumber = 1;

    private static readonly SchemaLayout<A_CANVAS_VIEW> Fields = new(
        RecordField<pbCanvasWebviewActionFrame>(CanvasViewFieldNumber, m => m.CanvasView, (m, v) => m.CanvasView = v));

    public static MessageParser<A_CANVAS_VIEW> Parser { get; } = new(() => new A_CANVAS_VIEW());

    public pbCanvasWebviewActionFrame? CanvasView { get; set; }

    private protected override SchemaLayout<A_CANVAS_VIEW> Layout => Fields;
}
