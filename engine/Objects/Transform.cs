using System.Collections;

namespace NorvexVR.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the tree.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.identity;
    Vector3 localScl = Vector3.one;
    Transform? parentT;
    internal readonly List<Transform> children = new();

    bool dirty = true;
    Matrix4x4 l2w;
    Quaternion worldRot;
    Vector3 worldScale;

    internal Transform() { }

    // True while this transform and every one below it are dirty with hasChanged set, so a change above can stop here.
    bool marked;
    bool changed = true;
    int changes;

    /// <summary>
    /// Grows whenever this transform changes, and whenever one above it changes after this one's world pose was
    /// last read; equal counts around a read mean the pose read is still the pose. It also grows when the
    /// transform is destroyed, so equal counts also mean it still lives.
    /// </summary>
    public int changeCount => changes;

    /// <summary>Set whenever the transform or one above it changes; cleared only by the caller.</summary>
    public bool hasChanged
    {
        get => changed;
        set
        {
            changed = value;
            if (!value) Unmark();
        }
    }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT is not null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children; no child {index}.");
        return children[index];
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value.x, value.y, value.z);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return l2w.MultiplyPoint3x4(Vector3.zero); }
        set => localPosition = parentT is null ? value : parentT.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRot; }
        set => localRotation = parentT is null ? value : Quaternion.Inverse(parentT.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value.x, value.y, value.z);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale { get { UpdateWorld(); return worldScale; } }

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return l2w; } }
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }
    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value, Vector3.up); }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = rot;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(Vector3 translation, Transform relativeTo) =>
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers.x, eulers.y, eulers.z);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir == Vector3.zero) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene) as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT && newParent is not null) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
            return;
        }
        if (newParent is not null && newParent.destroyed) return;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var so = sceneObject;
        var scenes = World.Current.Scenes;
        var oldScene = so.scene;
        var previousParent = parentT;
        if (parentT is null)
        {
            if (newParent is null) return;
            scenes.RemoveRoot(so);
        }
        else parentT.children.Remove(this);

        parentT = newParent;
        if (newParent is null) scenes.AddRoot(so, oldScene);
        else
        {
            newParent.children.Add(this);
            newParent.Unmark();
        }

        if (worldPositionStays)
        {
            rotation = wr;
            position = wp;
            var ps = newParent is null ? Vector3.one : newParent.lossyScale;
            localScale = new Vector3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
        }
        MarkDirty();
        so.RefreshActive(newParent is null || newParent.sceneObject.activeInHierarchyCached);
        var oldParent = previousParent;
        if (oldParent is not null) Notify(oldParent.sceneObject, static b => b.CallOnTransformChildrenChanged());
        if (newParent is not null) Notify(newParent.sceneObject, static b => b.CallOnTransformChildrenChanged());
        NotifySubtree(this);
    }

    static void NotifySubtree(Transform t)
    {
        Notify(t.sceneObject, static b => b.CallOnTransformParentChanged());
        for (int i = 0; i < t.children.Count; i++) NotifySubtree(t.children[i]);
    }

    static void Notify(SceneObject so, Action<Behaviour> call)
    {
        if (!so.activeInHierarchy) return;
        foreach (var c in so.components.ToArray())
        {
            if (c is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>True when this is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentT)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>The descendant at a slash-separated path of child names ("Panel/Button/Label").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() =>
        parentT is null ? World.Current.Scenes.RootIndex(sceneObject) : parentT.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentT is null) { World.Current.Scenes.MoveRoot(sceneObject, index); return; }
        var list = parentT.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void CountDestroy() => changes++;

    internal void DetachFromParentForDestroy()
    {
        if (parentT is not null) { parentT.children.Remove(this); parentT = null; }
        else World.Current.Scenes.RemoveRoot(sceneObject);
    }

    /// <summary>Marks this transform and everything below it dirty and changed (the world pose of each may have moved).</summary>
    void MarkDirty()
    {
        changes++;
        if (marked) return;
        changed = true;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        marked = true;
    }

    /// <summary>Something at or below this transform is no longer dirty or changed: no ancestor may skip it.</summary>
    void Unmark()
    {
        for (var t = this; t is not null && t.marked; t = t.parentT) t.marked = false;
    }

    void UpdateWorld()
    {
        if (!dirty) return;
        var local = Matrix4x4.TRS(localPos, localRot, localScl);
        if (parentT is null)
        {
            l2w = local;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            parentT.UpdateWorld();
            l2w = parentT.l2w * local;
            worldRot = parentT.worldRot * localRot;
            worldScale = Vector3.Scale(parentT.worldScale, localScl);
        }
        dirty = false;
        if (marked) Unmark();
    }
}
