using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>One component of a scene node: its registered type name, enabled flag and field values by name.</summary>
public sealed class SceneComponentData
{
    public SceneComponentData(string type) => this.type = type ?? throw new ArgumentNullException(nameof(type));

    public string type { get; set; }

    /// <summary>For behaviours: false adds the component disabled.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Field values as scene-file JSON.</summary>
    public JsonObject fields { get; } = new();

    /// <summary>Sets a field from a C# value (numbers, strings, enums, math types, arrays, lists, records, <see cref="SceneRef"/>).</summary>
    public SceneComponentData Set(string field, object? value)
    {
        fields[field] = SceneValues.Write(value, static o =>
            throw new ArgumentException($"Use a SceneRef to reference '{o.name}' from a scene file."));
        return this;
    }
}
