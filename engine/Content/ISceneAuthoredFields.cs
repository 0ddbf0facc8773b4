using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// A component whose scene-file fields are one authored document rather than its C# fields (a state machine).
/// Reading throws <see cref="FormatException"/> naming the fault; the scene then loads without the component.
/// </summary>
internal interface ISceneAuthoredFields
{
    void ReadSceneFields(JsonObject fields, SceneValues.IReadContext ctx);

    void WriteSceneFields(JsonObject fields, Func<EngineObject, JsonNode?> writeRef);
}
