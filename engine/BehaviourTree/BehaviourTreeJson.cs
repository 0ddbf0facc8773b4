using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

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
/// whose type is a shared variable, or a list of them; other fields are not touched. Variables and values
/// follow <see cref="AuthoredJson"/>, the form state machines use too.
/// </summary>
public static class BehaviourTreeJson
{
    /// <summary>Builds the nodes and tree variables; throws <see cref="FormatException"/> naming the place of a fault.</summary>
    public static (BehaviourNode? Root, List<SharedVariable> Variables) Parse(string json) => Parse(json, null);

    internal static (BehaviourNode? Root, List<SharedVariable> Variables) Parse(string json, SceneObject? owner)
    {
        try
        {
            var top = AuthoredJson.ParseObject(json);
            var ctx = new AuthoredDocumentContext(owner, "Behaviour tree");
            var vars = new List<SharedVariable>();
            if (top["variables"] is { } vs)
            {
                var arr = AuthoredJson.Array(vs, "variables");
                for (int i = 0; i < arr.Count; i++)
                {
                    var variable = AuthoredJson.ReadDeclaration(arr[i], ctx, AuthoredJson.Index("variables", i));
                    variable.IsShared = true;
                    vars.Add(variable);
                }
            }
            BehaviourNode? root = top["root"] is JsonObject r ? Node(r, ctx, "root") : null;
            return (root, vars);
        }
        catch (FormatException e)
        {
            throw new FormatException("Bad behaviour-tree document: " + e.Message, e);
        }
    }

    static BehaviourNode Node(JsonObject e, SceneValues.IReadContext ctx, string path)
    {
        var type = AuthoredJson.OptionalText(e, "type", path) ?? throw AuthoredJson.Error(AuthoredJson.Join(path, "type"), "missing");
        BehaviourNode node;
        try { node = BehaviourNodeTypes.CreateNode(type); }
        catch (FormatException x) { throw AuthoredJson.Error(AuthoredJson.Join(path, "type"), x.Message); }
        node.NodeName = AuthoredJson.OptionalText(e, "name", path) ?? "";
        if (e["fields"] is { } fields)
            foreach (var (name, value) in AuthoredJson.Object(fields, AuthoredJson.Join(path, "fields")))
                SetField(node, name, value, ctx, AuthoredJson.Join(AuthoredJson.Join(path, "fields"), name));
        if (e["children"] is { } children)
        {
            var cpath = AuthoredJson.Join(path, "children");
            if (node is not ParentNode parent) throw AuthoredJson.Error(cpath, $"'{node.GetType().Name}' takes no children");
            var arr = AuthoredJson.Array(children, cpath);
            for (int i = 0; i < arr.Count; i++)
            {
                var c = AuthoredJson.Object(arr[i], AuthoredJson.Index(cpath, i));
                try { parent.AddChild(Node(c, ctx, AuthoredJson.Index(cpath, i))); }
                catch (InvalidOperationException x) { throw AuthoredJson.Error(AuthoredJson.Index(cpath, i), x.Message); }
            }
        }
        return node;
    }

    static void SetField(BehaviourNode node, string name, JsonNode? value, SceneValues.IReadContext ctx, string path)
    {
        var field = node.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw AuthoredJson.Error(path, $"'{node.GetType().Name}' has no field '{name}'");
        var ft = field.FieldType;
        if (typeof(SharedVariable).IsAssignableFrom(ft))
        {
            var variable = (SharedVariable)(field.GetValue(node) ?? Activator.CreateInstance(ft)!);
            AuthoredJson.FillField(variable, value, ctx, path);
            field.SetValue(node, variable);
            return;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && typeof(SharedVariable).IsAssignableFrom(ft.GetGenericArguments()[0]))
        {
            var list = (IList)(field.GetValue(node) ?? Activator.CreateInstance(ft)!);
            var arr = AuthoredJson.Array(value, path);
            for (int i = 0; i < arr.Count; i++)
            {
                var variable = (SharedVariable)Activator.CreateInstance(ft.GetGenericArguments()[0])!;
                AuthoredJson.FillField(variable, arr[i], ctx, AuthoredJson.Index(path, i));
                list.Add(variable);
            }
            field.SetValue(node, list);
            return;
        }
        throw AuthoredJson.Error(path, $"field '{name}' of '{node.GetType().Name}' is not a shared variable");
    }
}
