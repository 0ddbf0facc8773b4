using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>
/// The authored form of a behaviour tree:
/// <code>
/// { "variables": [ { "type": "SharedInt", "name": "Count", "value": 3 } ],
///   "root": { "type": "Sequence", "name": "Main", "children": [
///     { "type": "SomeAction", "fields": {
///         "Target": { "name": "Count", "shared": true },
///         "Texts":  [ { "value": "a" }, { "value": "b", "global": true, "name": "G" } ] } } ] } }
/// </code>
/// Node types come from <see cref="BehaviourNodeTypes"/>. A field entry fills a public field of the node
/// whose type is a shared variable, or a list of them; other fields are not touched.
/// </summary>
public static class BehaviourTreeJson
{
    /// <summary>Builds the nodes and tree variables; throws <see cref="FormatException"/> on a bad document.</summary>
    public static (BehaviourNode? Root, List<SharedVariable> Variables) Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var top = doc.RootElement;
            var vars = new List<SharedVariable>();
            if (top.TryGetProperty("variables", out var vs))
                foreach (var v in vs.EnumerateArray())
                {
                    var variable = BehaviourNodeTypes.CreateVariable(v.GetProperty("type").GetString() ?? "");
                    Fill(variable, v);
                    variable.IsShared = true;
                    vars.Add(variable);
                }
            BehaviourNode? root = top.TryGetProperty("root", out var r) && r.ValueKind == JsonValueKind.Object ? Node(r) : null;
            return (root, vars);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException("Bad behaviour-tree document: " + e.Message, e);
        }
    }

    static BehaviourNode Node(JsonElement e)
    {
        var node = BehaviourNodeTypes.CreateNode(e.GetProperty("type").GetString() ?? "");
        if (e.TryGetProperty("name", out var n)) node.NodeName = n.GetString() ?? "";
        if (e.TryGetProperty("fields", out var fields))
            foreach (var f in fields.EnumerateObject()) SetField(node, f.Name, f.Value);
        if (e.TryGetProperty("children", out var children))
        {
            if (node is not ParentNode parent) throw new FormatException($"'{node.GetType().Name}' takes no children.");
            foreach (var c in children.EnumerateArray()) parent.AddChild(Node(c));
        }
        return node;
    }

    static void SetField(BehaviourNode node, string name, JsonElement value)
    {
        var field = node.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new FormatException($"'{node.GetType().Name}' has no field '{name}'.");
        var ft = field.FieldType;
        if (typeof(SharedVariable).IsAssignableFrom(ft))
        {
            var variable = (SharedVariable)(field.GetValue(node) ?? Activator.CreateInstance(ft)!);
            Fill(variable, value);
            field.SetValue(node, variable);
            return;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && typeof(SharedVariable).IsAssignableFrom(ft.GetGenericArguments()[0]))
        {
            var list = (IList)(field.GetValue(node) ?? Activator.CreateInstance(ft)!);
            foreach (var item in value.EnumerateArray())
            {
                var variable = (SharedVariable)Activator.CreateInstance(ft.GetGenericArguments()[0])!;
                Fill(variable, item);
                list.Add(variable);
            }
            field.SetValue(node, list);
            return;
        }
        throw new FormatException($"Field '{name}' of '{node.GetType().Name}' is not a shared variable.");
    }

    static void Fill(SharedVariable variable, JsonElement e)
    {
        if (e.TryGetProperty("name", out var n)) variable.Name = n.GetString() ?? "";
        if (e.TryGetProperty("shared", out var s)) variable.IsShared = s.GetBoolean();
        if (e.TryGetProperty("global", out var g)) variable.IsGlobal = g.GetBoolean();
        if (e.TryGetProperty("value", out var v)) variable.ReadJson(v);
    }
}
