/*
 * Reads per-model additions from a bundle's JSON and applies them to imported models. Parse checks
 * the structure and numbers up front and throws on malformed entries, while Apply works on one
 * model and logs and skips whatever does not match it. Apply adds the nodes first and the
 * components second, then fills component fields by reflection. Component types and field values
 * are therefore judged only in Apply, not in Parse.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The avatar keys of a model bundle's <c>bundle.json</c>, beside the container's own: the blend-shape frame
/// weight of its models (<c>blendShapeFrameWeight</c>, default 100) and, per model asset, the empty nodes to add
/// (<c>addNodes</c>) and the components to put on nodes (<c>components</c>). Component types come from a fixed
/// list; node references are slash paths below the model's root ("" is the root itself).
/// </summary>
public sealed class AvatarBundleManifest
{
    public const float DefaultFrameWeight = 100f;

    /// <summary>The component types a bundle may put on its models.</summary>
    public static readonly IReadOnlyDictionary<string, Type> AllowedComponents = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(CustomAvatarMarker)] = typeof(CustomAvatarMarker),
        [nameof(CustomFullBodyAvatarMarker)] = typeof(CustomFullBodyAvatarMarker),
        [nameof(CustomOtherAvatarMarker)] = typeof(CustomOtherAvatarMarker),
        [nameof(CustomAvatarHangingPoint)] = typeof(CustomAvatarHangingPoint),
    };

    /// <summary>
    /// The parent is a path resolved in Apply, whereas name is a single node name; pos, rot and
    /// scale are local to that parent.
    /// </summary>
    public sealed record AddNode(string name, string parent, Vector3 pos, Quaternion rot, Vector3 scale);

    /// <summary>
    /// The fields stay raw JSON because their types are known only once the component's class has
    /// been looked up.
    /// </summary>
    public sealed record ComponentEntry(string node, string type, JObject fields);

    public sealed class AssetKeys
    {
        public List<AddNode> addNodes { get; } = new();
        public List<ComponentEntry> components { get; } = new();
    }

    public float blendShapeFrameWeight { get; private set; } = DefaultFrameWeight;

    public Dictionary<string, AssetKeys> assets { get; } = new(StringComparer.Ordinal);

    /// <summary>Registers the allowed types for prefab assets too (once).</summary>
    public static void RegisterComponents()
    {
        foreach (var (name, type) in AllowedComponents)
        {
            try
            {
                // Names that already resolve to the right type are left alone, which makes
                // repeated calls harmless. A failed registration is logged and the loop goes on
                // with the next type.
                if (SceneComponentRegistry.Resolve(name) != type)
                    SceneComponentRegistry.Register(name, type);
            }
            catch (InvalidOperationException e)
            {
                Debug.LogError("Avatar bundle component " + name + " not registered: " + e.Message);
            }
        }
    }

    /// <summary>Reads the avatar keys; throws <see cref="InvalidDataException"/> naming what is malformed.</summary>
    public static AvatarBundleManifest Parse(byte[] utf8)
    {
        JObject top;
        try
        {
            // Nesting deeper than 32 levels raises a JsonException and is reported like a syntax
            // error. Date parsing is off so that strings that look like dates stay strings.
            using var reader = new JsonTextReader(new StreamReader(new MemoryStream(utf8))) { MaxDepth = 32, DateParseHandling = DateParseHandling.None };
            top = JObject.Load(reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("bundle.json is not valid JSON: " + e.Message, e);
        }
        var m = new AvatarBundleManifest();
        if (top["blendShapeFrameWeight"] is { } w)
        {
            // NaN marks a value of the wrong type, so the one test below rejects text, JSON null,
            // infinities, zero and negative numbers alike.
            float weight = w.Type is JTokenType.Float or JTokenType.Integer ? w.Value<float>() : float.NaN;
            if (!float.IsFinite(weight) || weight <= 0f)
                throw new InvalidDataException("bundle.json: 'blendShapeFrameWeight' must be a positive number.");
            m.blendShapeFrameWeight = weight;
        }
        if (top["assets"] is not JArray list)
            return m;
        foreach (JToken a in list)
        {
            // Entries without a name are passed over rather than rejected, since no model could be
            // matched to them.
            if (a is not JObject asset || asset.Value<string>("name") is not { } name)
                continue;
            var keys = new AssetKeys();
            if (asset["addNodes"] is JArray adds)
            {
                foreach (JToken t in adds)
                {
                    // A slash would make the name look like a path, and Find could not reach the
                    // node by it later; the position in the tree belongs in 'parent'.
                    if (t is not JObject n || n.Value<string>("path") is not { Length: > 0 } path || path.Contains('/'))
                        throw new InvalidDataException($"bundle.json: an added node of '{name}' needs a plain 'path' name.");
                    keys.addNodes.Add(new AddNode(path, n.Value<string>("parent") ?? "",
                        Vec(n["pos"], Vector3.zero, name), Rot(n["rot"], name), Vec(n["scale"], Vector3.one, name)));
                }
            }
            if (asset["components"] is JArray comps)
            {
                foreach (JToken t in comps)
                {
                    if (t is not JObject c || c.Value<string>("type") is not { Length: > 0 } type)
                        throw new InvalidDataException($"bundle.json: a component of '{name}' needs a 'type'.");
                    keys.components.Add(new ComponentEntry(c.Value<string>("node") ?? "", type, c["fields"] as JObject ?? new JObject()));
                }
            }
            // When two entries share a name, the later one replaces the earlier one completely;
            // their lists are not merged.
            m.assets[name] = keys;
        }
        return m;
    }

    static Vector3 Vec(JToken? t, Vector3 fallback, string asset)
    {
        // Only an absent key gets the fallback. An explicit JSON null is a token of its own and
        // fails in Numbers.
        if (t is null)
            return fallback;
        float[] v = Numbers(t, 3, asset);
        return new Vector3(v[0], v[1], v[2]);
    }

    static Quaternion Rot(JToken? t, string asset)
    {
        if (t is null)
            return Quaternion.identity;
        float[] v = Numbers(t, 4, asset);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Scaled to unit length, so hand-written values need not be exact: (0, 0, 0, 2) has length
        // 2 and becomes (0, 0, 0, 1). A length near zero has no direction to keep and is refused
        // before the division.
        float len = MathF.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2] + v[3] * v[3]);
        if (len < 1e-6f)
            throw new InvalidDataException($"bundle.json: a zero rotation on '{asset}'.");
        return new Quaternion(q.x / len, q.y / len, q.z / len, q.w / len);
    }

    static float[] Numbers(JToken t, int count, string asset)
    {
        if (t is JArray a && a.Count == count && a.All(x => x.Type is JTokenType.Float or JTokenType.Integer))
        {
            float[] v = a.Select(x => x.Value<float>()).ToArray();
            // A number that is valid JSON can still be too large for a float and turn infinite,
            // hence this second check after the conversion.
            if (v.All(float.IsFinite))
                return v;
        }
        throw new InvalidDataException($"bundle.json: '{asset}' has a value that is not {count} finite numbers.");
    }

    /// <summary>Adds the asset's nodes and components to a freshly imported model; what does not fit is logged and skipped.</summary>
    public void Apply(string assetName, SceneObject root)
    {
        if (!assets.TryGetValue(assetName, out AssetKeys? keys))
            return;
        // Nodes are added in file order, so a later one may name an earlier one in its parent
        // path. They must all exist before the components below, whose targets and references may
        // point at them.
        foreach (AddNode add in keys.addNodes)
        {
            Transform? parent = Find(root, add.parent);
            if (parent is null)
            {
                Debug.LogWarning($"Avatar bundle '{assetName}': parent '{add.parent}' of '{add.name}' not found; node skipped.");
                continue;
            }
            var node = new SceneObject(add.name);
            // Passing false keeps the local pose instead of preserving the world pose; the local
            // values are then set from the entry.
            node.transform.SetParent(parent, false);
            node.transform.SetLocalPositionAndRotation(add.pos, add.rot);
            node.transform.localScale = add.scale;
        }
        foreach (ComponentEntry entry in keys.components)
        {
            // This lookup is what limits a bundle to the allowed types, as Parse accepts any
            // non-empty type name.
            if (!AllowedComponents.TryGetValue(entry.type, out Type? type))
            {
                Debug.LogWarning($"Avatar bundle '{assetName}': component type '{entry.type}' is not allowed; skipped.");
                continue;
            }
            Transform? target = Find(root, entry.node);
            if (target is null)
            {
                Debug.LogWarning($"Avatar bundle '{assetName}': node '{entry.node}' for {entry.type} not found; skipped.");
                continue;
            }
            // An existing component is reused, so two entries of one type on the same node write
            // to the same component and the later field values win.
            Component c = target.sceneObject.GetComponent(type) ?? target.sceneObject.AddComponent(type);
            foreach (var (key, value) in entry.fields)
                SetField(assetName, root, c, key, value);
        }
    }

    static Transform? Find(SceneObject root, string path) => path.Length == 0 ? root.transform : root.transform.Find(path);

    static void SetField(string asset, SceneObject root, Component c, string key, JToken? value)
    {
        // Only public instance fields are found, by their exact, case-sensitive name; properties
        // are not. Read-only fields are refused along with unknown ones.
        FieldInfo? f = c.GetType().GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (f is null || f.IsInitOnly)
        {
            Debug.LogWarning($"Avatar bundle '{asset}': {c.GetType().Name} has no field '{key}'; skipped.");
            return;
        }
        try
        {
            // The declared type of the field decides what JSON is accepted. A float field takes 1
            // or 1.5, but an int field takes only 1, and field types not listed here are refused.
            // Every mismatch is thrown so that the catch below can log it and leave the field as
            // it was.
            object? v = f.FieldType switch
            {
                Type t when t == typeof(Transform) => Ref(root, value)?.transform,
                Type t when t == typeof(SceneObject) => Ref(root, value)?.sceneObject,
                Type t when t == typeof(float) => value!.Type is JTokenType.Float or JTokenType.Integer ? value.Value<float>() : throw new FormatException(),
                Type t when t == typeof(int) => value!.Type == JTokenType.Integer ? value.Value<int>() : throw new FormatException(),
                Type t when t == typeof(bool) => value!.Type == JTokenType.Boolean ? value.Value<bool>() : throw new FormatException(),
                Type t when t == typeof(string) => value!.Type == JTokenType.String ? value.Value<string>() : throw new FormatException(),
                Type t when t == typeof(Vector3) => Vec(value, Vector3.zero, asset),
                _ => throw new FormatException(),
            };
            if (v is float fl && !float.IsFinite(fl))
                throw new FormatException();
            f.SetValue(c, v);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or InvalidDataException or NullReferenceException or OverflowException)
        {
            Debug.LogWarning($"Avatar bundle '{asset}': value of {c.GetType().Name}.{key} does not fit its type; skipped.");
        }
    }

    /// <summary>
    /// JSON null yields null and so clears the reference field. A path that matches no node throws
    /// instead, which keeps the field's present value and logs a warning.
    /// </summary>
    static Transform? Ref(SceneObject root, JToken? value)
    {
        if (value is null || value.Type == JTokenType.Null)
            return null;
        if (value.Type != JTokenType.String)
            throw new FormatException();
        string path = value.Value<string>()!;
        return Find(root, path) ?? throw new FormatException();
    }

}
