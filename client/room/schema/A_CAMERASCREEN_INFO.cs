/*
 * Carries one pbCameraScreenInfo record as field 1; the static layout ties that number to the
 * property's getter and setter.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 26: camera-screen state.</summary>
public sealed class A_CAMERASCREEN_INFO : SchemaMessage<A_CAMERASCREEN_INFO>
{
    public const int CameraScreenFieldNumber = 1;

    private static readonly SchemaLayout<A_CAMERASCREEN_INFO> Fields = new(
        RecordField<pbCameraScreenInfo>(CameraScreenFieldNumber, m => m.CameraScreen, (m, v) => m.CameraScreen = v));

    /// <summary>
    /// The factory gives the parser an empty message to fill, so CameraScreen starts as null.
    /// </summary>
    public static MessageParser<A_CAMERASCREEN_INFO> Parser { get; } = new(() => new A_CAMERASCREEN_INFO());

    public pbCameraScreenInfo? CameraScreen { get; set; }

    private protected override SchemaLayout<A_CAMERASCREEN_INFO> Layout => Fields;
}
