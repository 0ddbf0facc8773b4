using System.Buffers.Binary;
using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>Checks a GLB container and its JSON against the limits before the model is parsed and its buffers allocated.</summary>
internal static class GltfFileCheck
{
    const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;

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
        if (d.Length < 20) throw new GltfImportException("The GLB is truncated: it ends inside its header.");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(d[4..]);
        if (version != 2) throw new GltfImportException($"GLB version {version} is not supported; only version 2 is.");
        long length = BinaryPrimitives.ReadUInt32LittleEndian(d[8..]);
        if (length > d.Length) throw new GltfImportException($"The GLB is truncated: its header gives {length} bytes, the file has {d.Length}.");
        long jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(d[12..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[16..]) != JsonChunk) throw new GltfImportException("The GLB's first chunk is not its JSON.");
        if (20 + jsonLength > length) throw new GltfImportException($"The GLB is truncated: its JSON chunk of {jsonLength} bytes runs past the end.");
        long binLength = 0, at = 20 + jsonLength;
        if (at + 8 <= length)
        {
            binLength = BinaryPrimitives.ReadUInt32LittleEndian(d[(int)at..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(d[(int)(at + 4)..]) == BinChunk && at + 8 + binLength > length)
                throw new GltfImportException($"The GLB is truncated: its binary chunk of {binLength} bytes runs past the end.");
        }
        CheckJson(d.Slice(20, (int)jsonLength), s);
    }

    public static void CheckJson(ReadOnlySpan<byte> json, GltfImportSettings s)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false }); }
        catch (JsonException e) { throw new GltfImportException("The model's JSON is not valid: " + e.Message, e); }
        using (doc)
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new GltfImportException("The model's JSON is not an object.");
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
            if (total > s.MaxBufferBytes) throw new GltfImportException($"The buffers add up to {total} bytes, more than the limit of {s.MaxBufferBytes}.");
            foreach (var a in Items(r, "accessors"))
            {
                long n = Number(a, "count");
                if (n < 0 || n > s.MaxAccessorCount) throw new GltfImportException($"An accessor of {n} elements exceeds the limit of {s.MaxAccessorCount}.");
            }
            int nodes = Items(r, "nodes").Count();
            if (nodes > s.MaxNodes) throw new GltfImportException($"The model has {nodes} nodes, more than the limit of {s.MaxNodes}.");
        }
    }

    static IEnumerable<JsonElement> Items(JsonElement root, string name) =>
        root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    static long Number(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt64(out var x) ? x : 0;
}
