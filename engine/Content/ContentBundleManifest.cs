/*
 * Converts a bundle's manifest between JSON and an object holding its name, scene paths and
 * assets. Parse checks the raw bytes, builds a node tree with strict options and passes it to
 * Read, which validates each value and fills the lists in document order. Bad JSON or values
 * surface as InvalidDataException. ToJson and ToUtf8 go the other way, writing the same keys that
 * Read looks up.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// A bundle's <c>bundle.json</c>: its name, the ordered scene entries (the first is the start scene) and the
/// named assets, in order.
/// </summary>
public sealed class ContentBundleManifest
{
    public const string EntryName = "bundle.json";
    /// <summary>
    /// Written by ToJson and compared exactly by Read, so changing it makes Read refuse manifests
    /// carrying the old value.
    /// </summary>
    public const string FormatName = "nvx-bundle/1";

    public string name { get; set; } = "";

    /// <summary>ZIP paths of the scene files, in order.</summary>
    public List<string> scenes { get; } = new();

    public List<BundleAssetInfo> assets { get; } = new();

    public static ContentBundleManifest Parse(ReadOnlySpan<byte> utf8)
    {
        JsonNode? root;
        try
        {
            JsonTextCheck.CheckStrings(utf8, new JsonReaderOptions { MaxDepth = 16 });
            // A repeated key, such as two "scenes", is an error here rather than one silently
            // winning. A valid manifest nests three levels (object, array, asset), well inside the
            // limit of 16.
            root = JsonNode.Parse(utf8, null, new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false });
        }
        catch (JsonException e) { throw new InvalidDataException($"{EntryName} is not valid JSON: {e.Message}", e); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{EntryName} is not valid JSON: {e.Message}.", e); }
        // InvalidDataException from Read is not in the filter, so its specific message reaches the
        // caller unchanged.
        try { return Read(root); }
        catch (Exception e) when (e is InvalidOperationException or JsonException or FormatException)
        {
            throw new InvalidDataException($"{EntryName} has a malformed value: {e.Message}", e);
        }
    }

    static ContentBundleManifest Read(JsonNode? root)
    {
        if (root is not JsonObject top) throw new InvalidDataException($"{EntryName} must be a JSON object.");
        if (Str(top["format"]) != FormatName) throw new InvalidDataException($"{EntryName} must have \"format\": \"{FormatName}\".");
        // A missing or null name becomes an empty string, while a name of another type, such as 5,
        // is refused.
        var m = new ContentBundleManifest { name = top["name"] is null ? "" : Str(top["name"]) ?? throw Bad("'name' must be a string") };

        var sceneNames = new HashSet<string>(StringComparer.Ordinal);
        if (top["scenes"] is { } sj)
        {
            if (sj is not JsonArray sa) throw Bad("'scenes' must be an array of entry paths");
            foreach (var s in sa)
            {
                var path = Str(s) ?? throw Bad("'scenes' must hold entry paths");
                // Uniqueness is judged on the result of SceneName, not on the path, so two
                // different paths that yield the same name are refused. The comparison is ordinal:
                // "Main" and "main" can coexist.
                if (!sceneNames.Add(SceneFiles.SceneName(path))) throw Bad($"two scenes are named '{SceneFiles.SceneName(path)}'");
                m.scenes.Add(path);
            }
        }
        var assetNames = new HashSet<string>(StringComparer.Ordinal);
        if (top["assets"] is { } aj)
        {
            if (aj is not JsonArray aa) throw Bad("'assets' must be an array");
            foreach (var a in aa)
            {
                if (a is not JsonObject ao) throw Bad("each asset must be an object");
                var n = Str(ao["name"]);
                var t = Str(ao["type"]);
                var p = Str(ao["path"]);
                // Str gives null for a missing or non-string value, so this one test covers
                // absent, wrongly typed and empty fields. The type's value itself is not checked.
                if (string.IsNullOrEmpty(n) || string.IsNullOrEmpty(t) || string.IsNullOrEmpty(p))
                    throw Bad("each asset needs a 'name', a 'type' and a 'path'");
                if (!assetNames.Add(n)) throw Bad($"two assets are named '{n}'");
                m.assets.Add(new BundleAssetInfo(n, t, p));
            }
        }
        return m;
    }

    static InvalidDataException Bad(string what) => new($"{EntryName}: {what}.");

    static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Performs no validation: scene and asset names must already be unique and asset fields
    /// non-empty, or Parse will refuse the result.
    /// </summary>
    public string ToJson()
    {
        var scenesJson = new JsonArray();
        foreach (var s in scenes) scenesJson.Add(s);
        var assetsJson = new JsonArray();
        foreach (var a in assets) assetsJson.Add(new JsonObject { ["name"] = a.name, ["type"] = a.type, ["path"] = a.path });
        var top = new JsonObject { ["format"] = FormatName, ["name"] = name, ["scenes"] = scenesJson, ["assets"] = assetsJson };
        return top.ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = true });
    }

    public byte[] ToUtf8() => Encoding.UTF8.GetBytes(ToJson());
}
