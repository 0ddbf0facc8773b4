/*
 * Carries a single pbSceneInfo record as field 1, bound to its property by the static layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 19: load a scene.</summary>
public sealed class A_LOAD_SCENE : SchemaMessage<A_LOAD_SCENE>
{
    public const int SceneInfoFieldNumber = 1;

    private static readonly SchemaLayout<A_LOAD_SCENE> Fields = new(
        RecordField<pbSceneInfo>(SceneInfoFieldNumber, m => m.SceneInfo, (m, v) => m.SceneInfo = v));

    public static MessageParser<A_LOAD_SCENE> Parser { get; } = new(() => new A_LOAD_SCENE());

    /// <summary>
    /// Stays null if nothing assigns it, so a receiver has to check.
    /// </summary>
    public pbSceneInfo? SceneInfo { get; set; }

    private protected override SchemaLayout<A_LOAD_SCENE> Layout => Fields;
}
