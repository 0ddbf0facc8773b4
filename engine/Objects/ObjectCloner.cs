/*
 * Copies a live object tree in two passes joined by one map from source objects to their copies.
 * CreateTree first builds the whole tree, switched off, and fills the map. CopyFields and
 * CopyValue then carry the component fields over, so a reference can point to something later in
 * the tree. Clone ends by placing, parenting and activating the root, in that order.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate. Components are created fresh and their carried fields
/// (public, or marked <see cref="SceneFieldAttribute"/>) copied; references to objects and components inside
/// the tree are redirected to the copies, references outside stay. Arrays and lists get their own storage.
/// Awake and OnEnable of the copies run only after every field is in place.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Also ends cycles, since plain objects are not tracked: a serializable object that refers to
    /// itself is copied at depths 0 to 15, and the sixteenth copy points back at the source.
    /// </summary>
    const int MaxDepth = 16;

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
        where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        var srcRoot = original switch
        {
            SceneObject s => s,
            Component c => c.sceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original)),
        };

        // Keys match by identity because EngineObject's own equality treats any two destroyed
        // objects as equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CreateTree(srcRoot, null, map);
        root.name = srcRoot.name + "(Clone)";

        EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (src, dst) in map)
        {
            // CreateTree has already set up the objects and transforms, so only the other
            // components are left.
            if (src is not Component sc || src is Transform) continue;
            var dc = (Component)dst;
            CopyFields(sc, dc, map);
            // FieldPlan stops before Behaviour, so CopyFields does not carry this flag.
            if (sc is Behaviour sb) ((Behaviour)dc).enabledSelf = sb.enabledSelf;
            try { dc.CopyFrom(sc, Remap); }
            catch (Exception e) { Debug.LogException(e); }
        }

        var st = srcRoot.transform;
        var rt = root.transform;
        // For a source at local x 1 under a parent at x 10, a new parent at x 5 gives world x 6
        // with local values kept. Otherwise the copy starts from the world pose and stays at x 11.
        if (parent is not null && !worldPositionStays)
        {
            rt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
            rt.localScale = st.localScale;
        }
        else
        {
            rt.SetLocalPositionAndRotation(st.position, st.rotation);
            rt.localScale = st.lossyScale;
        }
        // Parenting waits until the source tree has been walked, so a copy can go under its own
        // source without being copied again.
        if (parent is not null) rt.SetParent(parent, worldPositionStays);
        if (pose is { } p) rt.SetPositionAndRotation(p.Position, p.Rotation);

        // Until here the root's own flag is off, so SetParent could not activate it even under an
        // active parent.
        root.ActivateClone(srcRoot.activeSelf);
        return (T)map[original];
    }

    static SceneObject CreateTree(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.name, (Scene?)null);
        // The constructor makes an active root. Switching off the top copy, and parenting each
        // child before its components are attached, keeps AttachComponent from activating them.
        if (parent is null) dst.DeactivateForClone();
        else dst.transform.SetParent(parent.transform, false);
        dst.layer = src.layer;
        dst.tag = src.tag;
        if (parent is not null && !src.activeSelf) dst.SetActive(false);
        dst.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        dst.transform.localScale = src.transform.localScale;
        dst.transform.hasChanged = src.transform.hasChanged;
        map[src] = dst;
        map[src.transform] = dst.transform;
        // Counts the copy as another holder, so destroying the source leaves these assets alive.
        if (src.ownedAssets is { } assets) dst.Own(assets);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children) CreateTree(child.sceneObject, dst, map);
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldPlan.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            // Tested before the depth limit, so references into the tree are redirected at any
            // depth.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string or Delegate or Type: return v;
        }
        var type = v.GetType();
        if (type.IsValueType || depth >= MaxDepth) return v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = type.GetElementType()!;
            // Array.Clone has already copied primitive and enum elements in full.
            if (!et.IsPrimitive && !et.IsEnum)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            // Keeps the key rule, such as ignoring case, so lookups in the copy match as before.
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in src) copy.Add(CopyValue(e.Key, map, depth + 1)!, CopyValue(e.Value, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // No constructor runs; the loop fills in every instance field, private and read-only
            // ones included. It climbs the base types because DeclaredOnly lists one level at a
            // time.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        // Any other reference type, such as a HashSet or an unmarked class, is shared with the
        // source.
        return v;
    }
}
