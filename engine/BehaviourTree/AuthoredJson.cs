using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// The JSON of authored logic shared by behaviour trees and state machines: variable declarations
/// <c>{"type": "SharedInt", "name": "Count", "value": 3}</c>, variable fields <c>{"name": "Count", "shared": true}</c>
/// or <c>{"value": 3}</c>, and plain values in the scene-file form (references as <c>{"$ref": "Root/Child"}</c>).
/// Every error names its place in the document, as <c>states[1].actions[0].fields.Target</c>.
/// </summary>
internal static class AuthoredJson
{
    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a document whose top is an object.</summary>
    public static JsonObject ParseObject(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: options); }
        catch (JsonException e) { throw new FormatException($"not JSON ({e.Message})", e); }
        var top = node as JsonObject ?? throw new FormatException("the document is not a JSON object");
        // objects build their members on first use, which is where a duplicate key shows
        try { Touch(top); }
        catch (ArgumentException e) { throw new FormatException($"a key appears twice ({e.Message})", e); }
        return top;
    }

    static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) Touch(v);
                break;
            case JsonArray a:
                foreach (var v in a) Touch(v);
                break;
        }
    }

    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    public static string Index(string path, int i) => $"{path}[{i}]";

    public static FormatException Error(string path, string message) =>
        new(path.Length == 0 ? message : $"{path}: {message}");

    public static JsonObject Object(JsonNode? node, string path) =>
        node as JsonObject ?? throw Error(path, "expected an object");

    public static JsonArray Array(JsonNode? node, string path) =>
        node as JsonArray ?? throw Error(path, "expected an array");

    public static string Text(JsonNode? node, string path)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        if (node is JsonValue e && e.TryGetValue<JsonElement>(out var el) && el.ValueKind == JsonValueKind.String) return el.GetString()!;
        throw Error(path, "expected a string");
    }

    public static string? OptionalText(JsonObject o, string key, string path) =>
        o.TryGetPropertyValue(key, out var n) && n is not null ? Text(n, Join(path, key)) : null;

    public static bool Flag(JsonObject o, string key, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null) return false;
        if (n is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        if (n is JsonValue e && e.TryGetValue<JsonElement>(out var el) && el.ValueKind is JsonValueKind.True or JsonValueKind.False) return el.GetBoolean();
        throw Error(Join(path, key), "expected true or false");
    }

    /// <summary>A declared variable of a tree or machine.</summary>
    public static SharedVariable ReadDeclaration(JsonNode? node, SceneValues.IReadContext ctx, string path)
    {
        var o = Object(node, path);
        var type = OptionalText(o, "type", path) ?? throw Error(Join(path, "type"), "missing");
        SharedVariable v;
        try { v = BehaviourNodeTypes.CreateVariable(type); }
        catch (FormatException e) { throw Error(Join(path, "type"), e.Message); }
        v.Name = OptionalText(o, "name", path) ?? throw Error(Join(path, "name"), "missing");
        if (o.TryGetPropertyValue("value", out var value)) ReadValue(v, value, ctx, Join(path, "value"));
        return v;
    }

    /// <summary>Fills a variable field: the name it stands for, its marks and its own value.</summary>
    public static void FillField(SharedVariable v, JsonNode? node, SceneValues.IReadContext ctx, string path)
    {
        var o = Object(node, path);
        foreach (var (key, _) in o)
            if (key is not ("name" or "shared" or "global" or "value"))
                throw Error(Join(path, key), "unknown key");
        v.Name = OptionalText(o, "name", path) ?? "";
        v.IsShared = Flag(o, "shared", path);
        v.IsGlobal = Flag(o, "global", path);
        if (o.TryGetPropertyValue("value", out var value)) ReadValue(v, value, ctx, Join(path, "value"));
    }

    /// <summary>True for variable kinds whose values have no JSON form (textures, materials).</summary>
    public static bool HasNoJsonValue(Type valueType) =>
        typeof(EngineObject).IsAssignableFrom(valueType) && !valueType.IsAssignableFrom(typeof(SceneObject));

    public static void ReadValue(SharedVariable v, JsonNode? value, SceneValues.IReadContext ctx, string path)
    {
        if (HasNoJsonValue(v.ValueType))
        {
            if (value is not null) throw Error(path, $"a {v.GetType().Name} has no value in JSON");
            return;
        }
        v.SetValue(ReadPlain(value, v.ValueType, ctx, path));
    }

    /// <summary>A plain value by the C# type it fills (scene-file rules).</summary>
    public static object? ReadPlain(JsonNode? value, Type type, SceneValues.IReadContext ctx, string path)
    {
        if (!SceneValues.TryRead(value, type, ctx, out var read, out var error)) throw Error(path, error ?? "bad value");
        return read;
    }

    public static JsonObject WriteDeclaration(SharedVariable v, Func<EngineObject, JsonNode?> writeRef)
    {
        var o = new JsonObject { ["type"] = v.GetType().Name, ["name"] = v.Name };
        if (!HasNoJsonValue(v.ValueType) && v.GetValue() is { } value) o["value"] = SceneValues.Write(value, writeRef);
        return o;
    }

    /// <summary>A variable field; a shared or global one is written without its own value, which it never shows.</summary>
    public static JsonObject WriteField(SharedVariable v, Func<EngineObject, JsonNode?> writeRef)
    {
        var o = new JsonObject();
        if (!string.IsNullOrEmpty(v.Name)) o["name"] = v.Name;
        if (v.IsShared) o["shared"] = true;
        if (v.IsGlobal) o["global"] = true;
        if (!v.IsShared && !v.IsGlobal && !HasNoJsonValue(v.ValueType) && v.GetValue() is { } value)
            o["value"] = SceneValues.Write(value, writeRef);
        return o;
    }
}
