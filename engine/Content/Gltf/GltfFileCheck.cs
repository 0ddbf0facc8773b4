/*
 * Rejects a model by throwing GltfImportException and returns nothing when it passes. Check takes
 * the whole file: it validates the GLB header and chunk lengths, or sees that plain text starts
 * like a JSON object, then hands the JSON to CheckJson. That parses it and tests the declared
 * sizes first, then required extensions, then the node graph. The node count is limited before
 * CheckNodeGraph allocates arrays of that size, so the order matters.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>Checks a GLB container and its JSON against the limits before the model is parsed and its buffers allocated.</summary>
internal static class GltfFileCheck
{
    const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;

    /// <summary>
    /// The length test comes first because reading four bytes from a shorter span throws.
    /// </summary>
    public static bool IsGlb(ReadOnlySpan<byte> d) => d.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(d) == Magic;

    public static void Check(ReadOnlySpan<byte> d, GltfImportSettings s)
    {
        if (d.Length > s.MaxFileBytes) throw new GltfImportException($"The model is {d.Length} bytes, more than the limit of {s.MaxFileBytes}.");
        if (!IsGlb(d))
        {
            int i = 0;
            while (i < d.Length && d[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF) i++;
            if (i >= d.Length || d[i] != (byte)'{') throw new GltfImportException("The file is neither a GLB (no 'glTF' magic) nor glTF JSON.");
            CheckJson(d, s);
            return;
        }
        // 20 bytes are the 12-byte file header plus the length and type of the first chunk; the
        // fixed offsets read below rely on this.
        if (d.Length < 20) throw new GltfImportException("The GLB is truncated: it ends inside its header.");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(d[4..]);
        if (version != 2) throw new GltfImportException($"GLB version {version} is not supported; only version 2 is.");
        // Held as long so that adding to a 32-bit length cannot wrap round. The declared length
        // may be smaller than the file, and the chunk checks then use the declared one.
        long length = BinaryPrimitives.ReadUInt32LittleEndian(d[8..]);
        if (length > d.Length) throw new GltfImportException($"The GLB is truncated: its header gives {length} bytes, the file has {d.Length}.");
        long jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(d[12..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[16..]) != JsonChunk) throw new GltfImportException("The GLB's first chunk is not its JSON.");
        // Also catches a declared length under 20, even when the JSON chunk is empty.
        if (20 + jsonLength > length) throw new GltfImportException($"The GLB is truncated: its JSON chunk of {jsonLength} bytes runs past the end.");
        long binLength = 0, at = 20 + jsonLength;
        // A second chunk is optional, and fewer than 8 remaining bytes cannot hold its header.
        // With length 100 and 60 bytes of JSON, the chunk starts at 80 and its data may take at
        // most 12 bytes.
        if (at + 8 <= length)
        {
            binLength = BinaryPrimitives.ReadUInt32LittleEndian(d[(int)at..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(d[(int)(at + 4)..]) == BinChunk && at + 8 + binLength > length)
                throw new GltfImportException($"The GLB is truncated: its binary chunk of {binLength} bytes runs past the end.");
        }
        // The cast fits because the JSON was shown above to end within the span.
        CheckJson(d.Slice(20, (int)jsonLength), s);
    }

    public static void CheckJson(ReadOnlySpan<byte> json, GltfImportSettings s)
    {
        JsonDocument doc;
        try
        {
            // Both this pass and the parse stop at 64 levels of nesting. Their exceptions are
            // rethrown as GltfImportException, so a caller sees one type with the reason.
            JsonTextCheck.CheckStrings(json, new JsonReaderOptions { MaxDepth = 64 });
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false });
        }
        catch (JsonException e) { throw new GltfImportException("The model's JSON is not valid: " + e.Message, e); }
        catch (InvalidDataException e) { throw new GltfImportException("The model's JSON is not valid: " + e.Message + ".", e); }
        using (doc)
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new GltfImportException("The model's JSON is not an object.");
            // The prefix includes the dot: "2.0" passes, "2" does not.
            if (!r.TryGetProperty("asset", out var asset) || asset.ValueKind != JsonValueKind.Object
                || !asset.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.String || !(v.GetString() ?? "").StartsWith("2.", StringComparison.Ordinal))
                throw new GltfImportException("The model is not glTF 2.0 (asset.version must be \"2.x\").");
            long total = 0;
            foreach (var b in Items(r, "buffers"))
            {
                long n = Number(b, "byteLength");
                if (n < 0 || n > s.MaxBufferBytes) throw new GltfImportException($"A buffer of {n} bytes exceeds the limit of {s.MaxBufferBytes}.");
                total += n;
            }
            // Buffers that pass singly can still fail together: with a limit of 128 MiB, two of
            // 100 MiB are refused here.
            if (total > s.MaxBufferBytes) throw new GltfImportException($"The buffers add up to {total} bytes, more than the limit of {s.MaxBufferBytes}.");
            foreach (var a in Items(r, "accessors"))
            {
                long n = Number(a, "count");
                if (n < 0 || n > s.MaxAccessorCount) throw new GltfImportException($"An accessor of {n} elements exceeds the limit of {s.MaxAccessorCount}.");
            }
            int nodes = Items(r, "nodes").Count();
            if (nodes > s.MaxNodes) throw new GltfImportException($"The model has {nodes} nodes, more than the limit of {s.MaxNodes}.");
            CheckRequiredExtensions(r);
            CheckNodeGraph(r, nodes);
        }
    }

    /// <summary>Required extensions this importer reads, or can leave aside and still show the model.</summary>
    static readonly HashSet<string> supportedRequired = new(StringComparer.Ordinal)
    {
        "KHR_mesh_quantization", "KHR_texture_transform", "KHR_lights_punctual", "KHR_xmp_json_ld", "KHR_materials_unlit",
        "KHR_materials_emissive_strength", "KHR_materials_ior", "KHR_materials_specular", "KHR_materials_clearcoat",
        "KHR_materials_sheen", "KHR_materials_transmission", "KHR_materials_volume", "KHR_materials_iridescence",
        "KHR_materials_anisotropy", "KHR_materials_dispersion", "KHR_materials_diffuse_transmission", "KHR_materials_pbrSpecularGlossiness",
    };

    static void CheckRequiredExtensions(JsonElement r)
    {
        foreach (var e in Items(r, "extensionsRequired"))
        {
            // An entry that is not a string keeps its raw JSON text, which matches no supported
            // name and so is refused with that text in the message.
            string name = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
            if (!supportedRequired.Contains(name))
                throw new GltfImportException($"The model requires the glTF extension '{name}', which is not supported.");
        }
    }

    /// <summary>
    /// The nodes must form a forest (every child index valid, no node with two parents, no cycle) and scenes and
    /// skins may name only existing nodes; the glTF library would otherwise walk a cycle forever.
    /// </summary>
    static void CheckNodeGraph(JsonElement r, int count)
    {
        // Holds each node's parent index, with -1 for a root.
        var parent = new int[count];
        Array.Fill(parent, -1);
        int i = 0;
        foreach (var n in Items(r, "nodes"))
        {
            if (n.ValueKind != JsonValueKind.Object) throw new GltfImportException($"Node {i} is not an object.");
            foreach (var c in Items(n, "children"))
            {
                // Index must run before parent is read, since it proves that the child lies inside
                // the array.
                int child = Index(c, count, $"A child of node {i}");
                if (child == i) throw new GltfImportException($"Node {i} is its own child.");
                // Also refuses a child listed twice by the same node, because its parent is set by
                // the first entry.
                if (parent[child] >= 0) throw new GltfImportException($"Node {child} has two parents, {parent[child]} and {i}: the node hierarchy is not a tree.");
                parent[child] = i;
            }
            i++;
        }
        // With at most one parent each, a cycle shows as a parent chain that comes back to where it started.
        var state = new byte[count];
        // State 0 is unvisited, 1 is on the current climb and 2 is finished. If nodes 0 and 1 are
        // each other's parent, the climb from 0 marks both 1 and returns to 0, which is still 1: a
        // cycle. Reaching -1 or a 2 ends the climb without one.
        for (int start = 0; start < count; start++)
        {
            int at = start;
            while (at >= 0 && state[at] == 0) { state[at] = 1; at = parent[at]; }
            if (at >= 0 && state[at] == 1) throw new GltfImportException($"Node {at} is its own ancestor: the node hierarchy has a cycle.");
            // Retires the chain just climbed. Left at 1, it would make a later climb that joins it
            // look like a cycle; at 2, it also spares that climb the walk up to the root.
            for (at = start; at >= 0 && state[at] == 1; at = parent[at]) state[at] = 2;
        }
        int sceneIndex = 0;
        foreach (var scene in Items(r, "scenes"))
        {
            // Called only for its exception; the returned index is not needed.
            foreach (var n in Items(scene, "nodes")) Index(n, count, $"A node of scene {sceneIndex}");
            sceneIndex++;
        }
        int skinIndex = 0;
        foreach (var skin in Items(r, "skins"))
        {
            // This must precede TryGetProperty below, which throws InvalidOperationException on an
            // element that is not an object.
            if (skin.ValueKind != JsonValueKind.Object) throw new GltfImportException($"Skin {skinIndex} is not an object.");
            foreach (var j in Items(skin, "joints")) Index(j, count, $"A joint of skin {skinIndex}");
            if (skin.TryGetProperty("skeleton", out var sk)) Index(sk, count, $"The skeleton of skin {skinIndex}");
            skinIndex++;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. With count 3, only the
    /// integers 0 to 2 pass; 1.5 or "1" is reported with its raw text.
    /// </summary>
    static int Index(JsonElement e, int count, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= 0 && v < count ? v
            : throw new GltfImportException($"{what} is {e.GetRawText()}, which is not a node of the model.");

    /// <summary>
    /// An absent member, or one that is not an array, gives an empty sequence, so optional sections
    /// need no test by the caller: a model without "nodes" counts 0 nodes.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    /// <summary>
    /// A missing member gives 0, which lies within the limits.
    /// </summary>
    static long Number(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt64(out var x) ? x : 0;
}
