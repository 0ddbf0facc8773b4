/*
 * Turns live scene objects and their components into a SceneDocument, for one Describe call per
 * instance. It makes two passes: Index records the path of every object below the given roots,
 * then Node builds the node tree and asks Ref to turn object references into those paths. The
 * paths must be complete before the first node is built, because a component may refer to an
 * object that comes later in the walk. Whatever cannot be expressed is left out or written as null
 * with a warning, so one bad field does not stop the rest.
 */
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>Describes live objects as scene nodes; references become paths from the written roots.</summary>
internal sealed class SceneWriter
{
    readonly string source;
    // Each object's path, and whether that path leads back to it (an earlier sibling of the same name hides it).
    readonly Dictionary<SceneObject, (string Path, bool Unique)> paths = new(ReferenceEqualityComparer.Instance);

    SceneWriter(string source) => this.source = source;

    public static SceneDocument Describe(string name, IEnumerable<SceneObject> objects)
    {
        var w = new SceneWriter(name);
        // Copied to a list because it is walked twice, and both passes must see the same objects.
        var list = objects.Where(EngineObject.IsAlive).ToList();
        var seenRoots = new HashSet<string>(StringComparer.Ordinal);
        foreach (var so in list) w.Index(so, so.name, seenRoots.Add(so.name));
        var doc = new SceneDocument { name = name };
        foreach (var so in list) doc.roots.Add(w.Node(so));
        return doc;
    }

    void Index(SceneObject so, string path, bool unique)
    {
        paths[so] = (path, unique && !so.name.Contains('/'));
        // Both of two children named "Arm" under "Body" get the path "Body/Arm", but only the
        // first is marked unique; the second and its whole subtree are not, since a lookup by path
        // would find the first.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in so.transform.children)
            Index(child.sceneObject, path + "/" + child.name, unique && seen.Add(child.name));
    }

    SceneNode Node(SceneObject so)
    {
        var t = so.transform;
        var n = new SceneNode(so.name)
        {
            active = so.activeSelf,
            layer = so.layer,
            tag = so.tag,
            position = t.localPosition,
            rotation = t.localRotation,
            scale = t.localScale,
        };
        foreach (var c in so.components)
        {
            // The transform is already written as the node's position, rotation and scale.
            if (c is Transform || c.destroyed) continue;
            var typeName = SceneComponentRegistry.NameOf(c.GetType());
            if (typeName is null)
            {
                Debug.LogWarning($"Scene '{source}': {c.GetType().Name} on '{paths[so].Path}' is not a registered scene component; not written.");
                continue;
            }
            var data = new SceneComponentData(typeName) { enabled = c is not Behaviour b || b.enabled };
            if (c is ISceneAuthoredFields authored)
            {
                authored.WriteSceneFields(data.fields, o => Ref(o, so, typeName));
                n.components.Add(data);
                continue;
            }
            foreach (var f in FieldPlan.Of(c.GetType()))
            {
                // Such field types are skipped without a warning; a value that fails in Write is
                // logged, and only that field is lost.
                if (SceneValues.IsInexpressible(f.FieldType)) continue;
                try { data.fields[f.Name] = SceneValues.Write(f.GetValue(c), o => Ref(o, so, f.Name)); }
                catch (NotSupportedException e)
                {
                    Debug.LogWarning($"Scene '{source}': field '{f.Name}' of {typeName} on '{paths[so].Path}': {e.Message}");
                }
            }
            n.components.Add(data);
        }
        foreach (var child in t.children) n.children.Add(Node(child.sceneObject));
        return n;
    }

    JsonNode? Ref(EngineObject target, SceneObject owner, string field)
    {
        // A reference to a Transform is written like one to its object, with no component name.
        var (obj, comp) = target switch
        {
            SceneObject s => (s, (Component?)null),
            Transform tr => (tr.sceneObject, null),
            Component c => (c.sceneObject, c),
            _ => (null, null),
        };
        if (obj is null || !paths.TryGetValue(obj, out var p) || !p.Unique)
        {
            var why = obj is not null && paths.ContainsKey(obj) ? "its path is not unique" : "it is outside the written objects";
            Debug.LogWarning($"Scene '{source}': reference in '{field}' on '{paths[owner].Path}' to '{target.name}' written as null: {why}.");
            return null;
        }
        var o = new JsonObject { [SceneValues.RefKey] = p.Path };
        if (comp is not null)
        {
            var name = SceneComponentRegistry.NameOf(comp.GetType());
            // The reference holds only a path and a type name, so GetComponent must lead back to
            // this very instance. A second component of the same type on one object fails this
            // test and becomes null.
            if (name is null || !ReferenceEquals(obj.GetComponent(comp.GetType()), comp))
            {
                Debug.LogWarning($"Scene '{source}': reference in '{field}' on '{paths[owner].Path}' to a {comp.GetType().Name} written as null: it cannot be named.");
                return null;
            }
            o[SceneValues.ComponentKey] = name;
        }
        return o;
    }
}
