/*
 * Turns scene JSON into a tree of SceneNode data and back again. Reading goes from Load or Parse
 * through Read to the recursive ReadNode, and a fault in the structure ends it with an
 * InvalidDataException that says where it lies. Component type names and field values are not
 * checked against real types here; that happens when Instantiate hands the roots to
 * SceneInstantiator. Writing goes from ToJson through ToJsonObject to WriteNode, which leaves out
 * values equal to the defaults that ReadNode fills in, so the two methods must change together.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// A scene file (or a prefab file, which has one root): root nodes in order. Parse checks the whole
/// structure before anything is built; <see cref="Instantiate"/> creates the objects. See FORMATS.md.
/// </summary>
public sealed class SceneDocument
{
    /// <summary>
    /// Written by ToJsonObject and compared exactly by Read, so changing it makes files that carry
    /// the old value unreadable.
    /// </summary>
    public const string FormatName = "nvx-scene/1";

    /// <summary>The largest scene file read (bytes) and the most nodes one file may hold.</summary>
    public const int MaxFileBytes = 64 << 20, MaxNodes = 200_000;

    /// <summary>
    /// Duplicate keys are refused during parsing. If they were let through, JsonObject would throw
    /// an ArgumentException on a later lookup, which Parse does not turn into InvalidDataException.
    /// </summary>
    static readonly JsonDocumentOptions readOptions = new() { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
    /// <summary>
    /// Keep the depth, comment and comma settings equal to those of readOptions, or the string
    /// check would refuse files that the parser accepts.
    /// </summary>
    static readonly JsonReaderOptions stringCheckOptions = new() { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Empty means unnamed: ToJsonObject then omits the key, and SceneFiles.RegisterFolder fills in
    /// the name taken from the file. Instantiate passes it on as the label for log messages.
    /// </summary>
    public string name { get; set; } = "";

    /// <summary>
    /// The order is kept in the written file and in the array returned by Instantiate.
    /// </summary>
    public List<SceneNode> roots { get; } = new();

    // ---- reading

    /// <summary>Parses scene-file JSON; a structural fault throws <see cref="InvalidDataException"/> naming it.</summary>
    public static SceneDocument Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Checks size, then strings, then syntax, then structure. Each stage reports its faults as
    /// InvalidDataException, the type that SceneFiles.RegisterFolder catches to skip one file and
    /// go on.
    /// </summary>
    public static SceneDocument Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxFileBytes) throw new InvalidDataException($"Scene file is {utf8.Length} bytes; at most {MaxFileBytes} are read.");
        JsonNode? root;
        try
        {
            // Works on the raw bytes before a tree exists. The second catch rewraps its
            // InvalidDataException to give the message the same prefix as a syntax error.
            JsonTextCheck.CheckStrings(utf8, stringCheckOptions);
            root = JsonNode.Parse(utf8, null, readOptions);
        }
        catch (JsonException e) { throw new InvalidDataException($"Scene file is not valid JSON: {e.Message}", e); }
        catch (InvalidDataException e) { throw new InvalidDataException($"Scene file is not valid JSON: {e.Message}.", e); }
        // Read's own InvalidDataExceptions do not match the filter, so they pass through with
        // their location text unchanged.
        try { return Read(root); }
        catch (Exception e) when (e is InvalidOperationException or JsonException or FormatException)
        {
            throw new InvalidDataException($"Scene file has a malformed value: {e.Message}", e);
        }
    }

    static SceneDocument Read(JsonNode? root)
    {
        if (root is not JsonObject top) throw new InvalidDataException("Scene file must be a JSON object.");
        // A missing or null format is accepted. Anything else must be the exact string, so both 1
        // and "nvx-scene/2" are refused.
        var format = top["format"];
        if (format is not null && (format is not JsonValue fv || !fv.TryGetValue<string>(out var f) || f != FormatName))
            throw new InvalidDataException($"Scene file format is {format.ToJsonString()}; expected \"{FormatName}\".");
        var doc = new SceneDocument { name = OptString(top, "name", "") };
        // Passed by reference through the whole recursion, so the limit covers the file and not a
        // single root.
        int count = 0;
        // A missing or null "objects" gives a document with no roots, not an error.
        if (top["objects"] is { } objs)
        {
            if (objs is not JsonArray arr) throw new InvalidDataException("'objects' must be an array of nodes.");
            for (int i = 0; i < arr.Count; i++) doc.roots.Add(ReadNode(arr[i], $"objects[{i}]", ref count));
        }
        return doc;
    }

    /// <summary>Reads and parses a scene file.</summary>
    public static SceneDocument Load(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Tested before the buffer is allocated, so an oversized file costs no memory.
        if (fs.Length > MaxFileBytes) throw new InvalidDataException($"Scene file '{path}' is {fs.Length} bytes; at most {MaxFileBytes} are read.");
        var bytes = new byte[fs.Length];
        // Throws EndOfStreamException, an IOException, if the file turns out shorter than its
        // reported length.
        fs.ReadExactly(bytes);
        return Parse(bytes);
    }

    /// <summary>
    /// Reads one node and, by recursion, its subtree. The location text grows on the way down, as
    /// in "objects[0] 'Car' children[1] 'Wheel'", so an error leads to the exact node.
    /// </summary>
    static SceneNode ReadNode(JsonNode? json, string where, ref int count)
    {
        if (++count > MaxNodes) throw new InvalidDataException($"Scene file has more than {MaxNodes} nodes.");
        if (json is not JsonObject o) throw new InvalidDataException($"{where} must be a node object.");
        var node = new SceneNode(OptString(o, "name", "New Object", where))
        {
            active = OptBool(o, "active", true, where),
            layer = OptInt(o, "layer", 0, where),
            tag = OptString(o, "tag", SceneObject.DefaultTag, where),
        };
        where = $"{where} '{node.name}'";
        // For this and the other optional keys, a missing or null value leaves the default set by
        // SceneNode.
        if (o["position"] is { } p) node.position = Vector(p, "position", where);
        if (o["scale"] is { } s) node.scale = Vector(s, "scale", where);
        if (o["rotation"] is { } r)
        {
            if (!SceneValues.TryNumbers(r, 4, out var q)) throw new InvalidDataException($"{where}: 'rotation' must be a quaternion [x, y, z, w].");
            var rot = new Quaternion((float)q[0], (float)q[1], (float)q[2], (float)q[3]);
            // The dot product is the squared length, so lengths below about 0.000001 are refused.
            // [0, 0, 0, 2] gives 4 and is stored as it stands, without being normalised.
            if (Quaternion.Dot(rot, rot) < 1e-12f) throw new InvalidDataException($"{where}: 'rotation' is a zero quaternion.");
            node.rotation = rot;
        }
        if (o["components"] is { } cs)
        {
            if (cs is not JsonArray ca) throw new InvalidDataException($"{where}: 'components' must be an array.");
            for (int i = 0; i < ca.Count; i++)
            {
                var cw = $"{where} components[{i}]";
                if (ca[i] is not JsonObject co) throw new InvalidDataException($"{cw} must be an object.");
                // Needs a non-empty string, but an unknown name passes here; SceneInstantiator
                // logs and skips it later.
                var type = co["type"] is JsonValue tv && tv.TryGetValue<string>(out var t) && t.Length > 0 ? t
                    : throw new InvalidDataException($"{cw} needs a 'type' name.");
                var data = new SceneComponentData(type) { enabled = OptBool(co, "enabled", true, cw) };
                if (co["fields"] is { } fs)
                {
                    if (fs is not JsonObject fo) throw new InvalidDataException($"{cw}: 'fields' must be an object.");
                    // A JsonNode can have one parent, so the value must be cloned before it joins
                    // another object. Null values are kept, which lets a file clear a field.
                    foreach (var (k, v) in fo) data.fields[k] = v?.DeepClone();
                }
                node.components.Add(data);
            }
        }
        if (o["children"] is { } ch)
        {
            if (ch is not JsonArray cha) throw new InvalidDataException($"{where}: 'children' must be an array.");
            // Each generation takes two JSON levels, the array and the object, so the parser's
            // depth limit of 256 keeps this recursion to at most 127 generations.
            for (int i = 0; i < cha.Count; i++) node.children.Add(ReadNode(cha[i], $"{where} children[{i}]", ref count));
        }
        return node;
    }

    static Vector3 Vector(JsonNode n, string key, string where) =>
        SceneValues.TryNumbers(n, 3, out var v) ? new Vector3((float)v[0], (float)v[1], (float)v[2])
            : throw new InvalidDataException($"{where}: '{key}' must be three finite numbers.");

    /// <summary>
    /// Missing and null give the fallback, while a value of the wrong kind throws, so a typing
    /// mistake is not hidden by a default.
    /// </summary>
    static string OptString(JsonObject o, string key, string fallback, string? where = null) => o[key] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => throw new InvalidDataException($"{where ?? "scene"}: '{key}' must be a string."),
    };

    static bool OptBool(JsonObject o, string key, bool fallback, string where) => o[key] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue<bool>(out var b) => b,
        _ => throw new InvalidDataException($"{where}: '{key}' must be true or false."),
    };

    /// <summary>
    /// 1.5 and 3000000000 are both refused, as neither fits an int.
    /// </summary>
    static int OptInt(JsonObject o, string key, int fallback, string where) => o[key] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue<int>(out var i) => i,
        _ => throw new InvalidDataException($"{where}: '{key}' must be an integer."),
    };

    // ---- building

    /// <summary>
    /// Creates the objects in the scene being loaded (or the active scene) and returns the roots. Unknown
    /// component types and fields are logged as warnings and skipped.
    /// </summary>
    public SceneObject[] Instantiate() => SceneInstantiator.Build(roots, name);

    /// <summary>A builder for <see cref="Scenes.Register"/> or <see cref="Scenes.LoadSceneAsync(string, Action{Scene}, LoadSceneMode)"/>.</summary>
    public Action<Scene> AsBuilder() => _ => Instantiate();

    // ---- writing

    /// <summary>Describes live objects (with their subtrees); references outside them are written as null, with a warning.</summary>
    public static SceneDocument FromObjects(string name, IEnumerable<SceneObject> objects) => SceneWriter.Describe(name, objects);

    /// <summary>Describes a loaded scene's root objects.</summary>
    public static SceneDocument FromScene(Scene scene) => FromObjects(scene.name, scene.GetRootObjects());

    /// <summary>
    /// Builds a new tree on every call and clones the component fields, so a caller may edit the
    /// result without changing this document.
    /// </summary>
    public JsonObject ToJsonObject()
    {
        var top = new JsonObject { ["format"] = FormatName };
        if (name.Length > 0) top["name"] = name;
        var arr = new JsonArray();
        foreach (var r in roots) arr.Add(WriteNode(r));
        top["objects"] = arr;
        return top;
    }

    /// <summary>
    /// The relaxed encoder keeps accented letters and signs such as &amp; readable, so the text
    /// needs escaping again before it is placed in HTML.
    /// </summary>
    public string ToJson(bool indented = true) => ToJsonObject().ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = indented });

    public byte[] ToUtf8(bool indented = true) => Encoding.UTF8.GetBytes(ToJson(indented));

    static JsonObject WriteNode(SceneNode n)
    {
        var o = new JsonObject { ["name"] = n.name };
        if (!n.active) o["active"] = false;
        if (n.layer != 0) o["layer"] = n.layer;
        if (n.tag != SceneObject.DefaultTag) o["tag"] = n.tag;
        var p = n.position;
        // The null callback is never called, because a vector is written before Write reaches its
        // engine object case. The same holds for rotation and scale.
        if (p.x != 0f || p.y != 0f || p.z != 0f) o["position"] = SceneValues.Write(p, null!);
        var r = n.rotation;
        // Compared with the identity (0, 0, 0, 1) by component, so (0, 0, 0, -1) is written out
        // although it is the same rotation.
        if (r.x != 0f || r.y != 0f || r.z != 0f || r.w != 1f) o["rotation"] = SceneValues.Write(r, null!);
        var s = n.scale;
        if (s.x != 1f || s.y != 1f || s.z != 1f) o["scale"] = SceneValues.Write(s, null!);
        if (n.components.Count > 0)
        {
            var ca = new JsonArray();
            foreach (var c in n.components)
            {
                var co = new JsonObject { ["type"] = c.type };
                if (!c.enabled) co["enabled"] = false;
                // Cloned because the node already belongs to the component data; adding it
                // directly would throw.
                co["fields"] = c.fields.DeepClone();
                ca.Add(co);
            }
            o["components"] = ca;
        }
        if (n.children.Count > 0)
        {
            var cha = new JsonArray();
            foreach (var c in n.children) cha.Add(WriteNode(c));
            o["children"] = cha;
        }
        return o;
    }
}
