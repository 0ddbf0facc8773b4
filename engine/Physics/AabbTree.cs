using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>Visits the items whose boxes a ray reaches; returns the new far limit (smaller to stop sooner).</summary>
internal interface IRayVisitor
{
    float Visit(int item, float tMax);
}

internal interface IBoxVisitor
{
    void Visit(int item);
}

/// <summary>
/// A bounding-volume hierarchy over item boxes, stored flat. Built top down by median splits; kept
/// valid afterwards by <see cref="Grow"/> (one item moved: its leaf and the nodes above only widen) and
/// <see cref="Refit"/> (every box recomputed bottom up, tight again).
/// </summary>
internal sealed class AabbTree
{
    struct Node
    {
        public Vector3 Min, Max;
        public int First;   // leaf: first slot in order; inner: index of the left child (the right one follows)
        public int Count;   // items in a leaf, 0 for an inner node
        public int Parent;
    }

    Node[] nodes = new Node[4];
    int nodeCount;
    int[] order = [];
    int[] leafOf = [];
    Vector3[] itemMin = [], itemMax = [];
    int itemCount;
    readonly int leafSize;

    public AabbTree(int leafSize) => this.leafSize = leafSize;

    public int Count => itemCount;

    public void Build(ReadOnlySpan<Bounds> boxes)
    {
        itemCount = boxes.Length;
        if (itemMin.Length < itemCount)
        {
            itemMin = new Vector3[itemCount];
            itemMax = new Vector3[itemCount];
            order = new int[itemCount];
            leafOf = new int[itemCount];
        }
        var centroid = new float[itemCount * 3];
        for (int i = 0; i < itemCount; i++)
        {
            itemMin[i] = boxes[i].min;
            itemMax[i] = boxes[i].max;
            order[i] = i;
            var c = boxes[i].center;
            centroid[i * 3] = c.x; centroid[i * 3 + 1] = c.y; centroid[i * 3 + 2] = c.z;
        }
        int maxNodes = Math.Max(1, 2 * itemCount);
        if (nodes.Length < maxNodes) nodes = new Node[maxNodes];
        nodeCount = 1;
        nodes[0] = new Node { Parent = -1 };
        if (itemCount == 0) { nodes[0].Min = nodes[0].Max = Vector3.zero; return; }
        var keys = new float[itemCount];
        BuildNode(0, 0, itemCount, centroid, keys);
    }

    void BuildNode(int ni, int start, int count, float[] centroid, float[] keys)
    {
        Vector3 mn = Vector3.positiveInfinity, mx = Vector3.negativeInfinity, cmn = mn, cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int it = order[i];
            mn = Vector3.Min(mn, itemMin[it]);
            mx = Vector3.Max(mx, itemMax[it]);
            var c = new Vector3(centroid[it * 3], centroid[it * 3 + 1], centroid[it * 3 + 2]);
            cmn = Vector3.Min(cmn, c);
            cmx = Vector3.Max(cmx, c);
        }
        nodes[ni].Min = mn;
        nodes[ni].Max = mx;
        if (count <= leafSize)
        {
            nodes[ni].First = start;
            nodes[ni].Count = count;
            for (int i = start; i < start + count; i++) leafOf[order[i]] = ni;
            return;
        }
        var ext = cmx - cmn;
        int axis = ext.x >= ext.y && ext.x >= ext.z ? 0 : ext.y >= ext.z ? 1 : 2;
        for (int i = start; i < start + count; i++) keys[i] = centroid[order[i] * 3 + axis];
        Array.Sort(keys, order, start, count);
        int half = count / 2;
        int left = nodeCount;
        nodeCount += 2;
        nodes[ni].First = left;
        nodes[ni].Count = 0;
        nodes[left] = new Node { Parent = ni };
        nodes[left + 1] = new Node { Parent = ni };
        BuildNode(left, start, half, centroid, keys);
        BuildNode(left + 1, start + half, count - half, centroid, keys);
    }

    /// <summary>Widens the item's leaf and the nodes above it to hold its new box.</summary>
    public void Grow(int item, Bounds box)
    {
        itemMin[item] = box.min;
        itemMax[item] = box.max;
        for (int n = leafOf[item]; n >= 0; n = nodes[n].Parent)
        {
            ref var node = ref nodes[n];
            var nmn = Vector3.Min(node.Min, itemMin[item]);
            var nmx = Vector3.Max(node.Max, itemMax[item]);
            if (nmn.Equals(node.Min) && nmx.Equals(node.Max)) break;
            node.Min = nmn;
            node.Max = nmx;
        }
    }

    public void SetItem(int item, Bounds box)
    {
        itemMin[item] = box.min;
        itemMax[item] = box.max;
    }

    /// <summary>Recomputes every node box from the item boxes (children always follow parents).</summary>
    public void Refit()
    {
        for (int n = nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref nodes[n];
            if (node.Count > 0)
            {
                Vector3 mn = Vector3.positiveInfinity, mx = Vector3.negativeInfinity;
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    mn = Vector3.Min(mn, itemMin[order[i]]);
                    mx = Vector3.Max(mx, itemMax[order[i]]);
                }
                node.Min = mn;
                node.Max = mx;
            }
            else if (itemCount > 0)
            {
                node.Min = Vector3.Min(nodes[node.First].Min, nodes[node.First + 1].Min);
                node.Max = Vector3.Max(nodes[node.First].Max, nodes[node.First + 1].Max);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SlabEnter(in Vector3 mn, in Vector3 mx, in Vector3 o, in Vector3 inv, float tMax)
    {
        float tx0 = (mn.x - o.x) * inv.x, tx1 = (mx.x - o.x) * inv.x;
        float ty0 = (mn.y - o.y) * inv.y, ty1 = (mx.y - o.y) * inv.y;
        float tz0 = (mn.z - o.z) * inv.z, tz1 = (mx.z - o.z) * inv.z;
        float tEnter = MathF.Max(MathF.Max(MathF.Min(tx0, tx1), MathF.Min(ty0, ty1)), MathF.Max(MathF.Min(tz0, tz1), 0f));
        float tExit = MathF.Min(MathF.Min(MathF.Max(tx0, tx1), MathF.Max(ty0, ty1)), MathF.Min(MathF.Max(tz0, tz1), tMax));
        return tEnter <= tExit ? tEnter : float.PositiveInfinity;
    }

    /// <summary>
    /// Walks the tree along a ray, nearer child first, skipping nodes beyond the visitor's current limit.
    /// <paramref name="inflate"/> widens every box (for swept spheres).
    /// </summary>
    public void Ray<T>(Vector3 origin, Vector3 dir, float tMax, float inflate, ref T visitor) where T : struct, IRayVisitor
    {
        if (itemCount == 0) return;
        var inv = new Vector3(1f / NonZero(dir.x), 1f / NonZero(dir.y), 1f / NonZero(dir.z));
        var grow = new Vector3(inflate, inflate, inflate);
        Span<int> stack = stackalloc int[64];
        Span<float> stackT = stackalloc float[64];
        int sp = 0;
        float t0 = SlabEnter(nodes[0].Min - grow, nodes[0].Max + grow, origin, inv, tMax);
        if (float.IsPositiveInfinity(t0)) return;
        stack[sp] = 0; stackT[sp++] = t0;
        while (sp > 0)
        {
            sp--;
            if (stackT[sp] > tMax) continue;
            ref var node = ref nodes[stack[sp]];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    int it = order[i];
                    if (SlabEnter(itemMin[it] - grow, itemMax[it] + grow, origin, inv, tMax) <= tMax)
                        tMax = visitor.Visit(it, tMax);
                }
                continue;
            }
            int l = node.First, r = l + 1;
            float tl = SlabEnter(nodes[l].Min - grow, nodes[l].Max + grow, origin, inv, tMax);
            float tr = SlabEnter(nodes[r].Min - grow, nodes[r].Max + grow, origin, inv, tMax);
            if (sp + 2 > stack.Length) throw new InvalidOperationException("Tree too deep.");
            // push the farther child first so the nearer one is visited first
            if (tl <= tr)
            {
                if (!float.IsPositiveInfinity(tr)) { stack[sp] = r; stackT[sp++] = tr; }
                if (!float.IsPositiveInfinity(tl)) { stack[sp] = l; stackT[sp++] = tl; }
            }
            else
            {
                if (!float.IsPositiveInfinity(tl)) { stack[sp] = l; stackT[sp++] = tl; }
                if (!float.IsPositiveInfinity(tr)) { stack[sp] = r; stackT[sp++] = tr; }
            }
        }
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e-30f : 1e-30f) : v;

    /// <summary>Visits every item whose box overlaps the given box.</summary>
    public void Overlap<T>(Bounds box, ref T visitor) where T : struct, IBoxVisitor
    {
        if (itemCount == 0) return;
        Vector3 mn = box.min, mx = box.max;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!Touch(node.Min, node.Max, mn, mx)) continue;
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                    if (Touch(itemMin[order[i]], itemMax[order[i]], mn, mx)) visitor.Visit(order[i]);
                continue;
            }
            stack[sp++] = node.First;
            stack[sp++] = node.First + 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Touch(Vector3 amn, Vector3 amx, Vector3 bmn, Vector3 bmx) =>
        amn.x <= bmx.x && amx.x >= bmn.x && amn.y <= bmx.y && amx.y >= bmn.y && amn.z <= bmx.z && amx.z >= bmn.z;
}
