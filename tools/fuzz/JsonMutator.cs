/*
 * Mutates JSON as a tree instead of as bytes, so the result still parses and reaches the code that
 * interprets it. Mutate parses the text, applies one to three changes through MutateOnce and
 * serializes the tree. Each change lists the nodes with Collect, picks one and may draw new
 * content from Value. A null result tells the caller to fall back on byte mutations.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Tools.Fuzz;

/// <summary>
/// Structural mutations of JSON: values swapped for edge numbers, wrong kinds, copies of other parts, properties
/// dropped or added, array items repeated or removed; the text stays well-formed so the reader behind the parser is reached.
/// </summary>
public sealed class JsonMutator(Random random, IReadOnlyList<string> keys)
{
    /// <summary>
    /// Mostly values at or just past the limits of integer types, such as 2147483648, one above
    /// int.MaxValue. They are finite because JSON has no way to write infinity.
    /// </summary>
    static readonly double[] numbers = [0, 1, 2, 3, -1, 0.5, 255, 256, 65535, 65536, int.MaxValue, 2147483648d, int.MinValue, 1e10, 1e308, -1e308, 4294967295d];

    /// <summary>A mutated copy, or null when <paramref name="json"/> does not parse.</summary>
    public byte[]? Mutate(ReadOnlySpan<byte> json)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, null, new JsonDocumentOptions { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
        // The JSON text null parses without error to a null node, which leaves nothing to mutate.
        if (root is null) return null;
        // Objects are filled lazily, so a repeated property name may fail only here, when the tree
        // is walked, with an ArgumentException.
        try
        {
            int changes = 1 + random.Next(3);
            for (int i = 0; i < changes; i++) root = MutateOnce(root);
            return JsonSerializer.SerializeToUtf8Bytes(root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    JsonNode MutateOnce(JsonNode root)
    {
        var all = new List<JsonNode>();
        // The root is always added, so there is at least one node to pick; null values are left
        // out.
        Collect(root, all, 0);
        var pick = all[random.Next(all.Count)];
        switch (pick)
        {
            case JsonObject o when random.Next(2) == 0 && o.Count > 0:
                o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                return root;
            // Also takes empty objects, whose removal case is skipped. A key already present has
            // its value replaced.
            case JsonObject o:
                o[keys[random.Next(keys.Count)]] = Value(all);
                return root;
            case JsonArray a when random.Next(3) == 0 && a.Count > 0:
                a.RemoveAt(random.Next(a.Count));
                return root;
            // A non-empty array loses, repeats or gains an item with a chance of one third each:
            // 1/3, then 2/3 * 1/2, then the rest. An empty one always gains.
            case JsonArray a when random.Next(2) == 0 && a.Count > 0:
                a.Add(a[random.Next(a.Count)]?.DeepClone());
                return root;
            case JsonArray a:
                a.Insert(random.Next(a.Count + 1), Value(all));
                return root;
        }
        var replacement = Value(all);
        // Only scalars get here. A scalar that is itself the root has no parent, so the document
        // stays as it was.
        if (pick.Parent is JsonObject po) po[pick.GetPropertyName()] = replacement;
        else if (pick.Parent is JsonArray pa) pa[pick.GetElementIndex()] = replacement;
        return root;
    }

    /// <summary>
    /// Of eight draws, three give an edge number and two a copy of an existing part. Copies are
    /// deep clones because a node can have only one parent.
    /// </summary>
    JsonNode? Value(List<JsonNode> all) => random.Next(8) switch
    {
        0 or 1 or 2 => JsonValue.Create(numbers[random.Next(numbers.Length)]),
        3 => JsonValue.Create(random.Next(12)),
        4 => new JsonArray(JsonValue.Create(random.Next(6)), JsonValue.Create(random.Next(6))),
        5 => random.Next(4) switch { 0 => null, 1 => JsonValue.Create(true), 2 => JsonValue.Create(""), _ => new JsonObject() },
        _ => all[random.Next(all.Count)].DeepClone(),
    };

    static void Collect(JsonNode node, List<JsonNode> into, int depth)
    {
        into.Add(node);
        // Bounds the recursion: a node at depth 49 is still listed, but its children are not.
        if (depth > 48) return;
        if (node is JsonObject o)
            foreach (var (_, v) in o) { if (v is not null) Collect(v, into, depth + 1); }
        else if (node is JsonArray a)
            foreach (var v in a) { if (v is not null) Collect(v, into, depth + 1); }
    }
}
