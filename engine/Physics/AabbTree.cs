using System.Runtime.CompilerServices;
using V = System.Numerics.Vector3;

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
/// A bounding-volume hierarchy over item boxes, stored flat. Built top down by median splits (found by
/// quickselect, so building is n log n); kept valid afterwards by <see cref="Grow"/> (one item moved: its
/// leaf and the nodes above only widen) and <see cref="Refit"/> (every box recomputed bottom up, tight again).
/// </summary>
internal sealed class AabbTree
{
    struct Node
    {
        public V Min, Max;
        public int First;   // leaf: first slot in order; inner: index of the left child (the right one follows)
        public int Count;   // items in a leaf, 0 for an inner node
        public int Parent;
    }

    Node[] nodes = new Node[4];
    int nodeCount;
    int[] order = [];
    int[] leafOf = [];
    V[] itemMin = [], itemMax = [];
    int itemCount;
    readonly int leafSize;

    public AabbTree(int leafSize) => this.leafSize = leafSize;

    public int Count => itemCount;

    public void Build(ReadOnlySpan<Bounds> boxes)
    {
        itemCount = boxes.Length;
        if (itemMin.Length < itemCount)
        {
            itemMin = new V[itemCount];
            itemMax = new V[itemCount];
            order = new int[itemCount];
            leafOf = new int[itemCount];
        }
        var centroid = new float[itemCount * 3];
        for (int i = 0; i < itemCount; i++)
        {
            itemMin[i] = (V)boxes[i].min;
            itemMax[i] = (V)boxes[i].max;
            order[i] = i;
            var c = boxes[i].center;
            centroid[i * 3] = c.x; centroid[i * 3 + 1] = c.y; centroid[i * 3 + 2] = c.z;
        }
        int maxNodes = Math.Max(1, 2 * itemCount);
        if (nodes.Length < maxNodes) nodes = new Node[maxNodes];
        nodeCount = 1;
        nodes[0] = new Node { Parent = -1 };
        if (itemCount == 0) { nodes[0].Min = nodes[0].Max = V.Zero; return; }
        BuildNode(0, 0, itemCount, centroid);
    }

    void BuildNode(int ni, int start, int count, float[] centroid)
    {
        V mn = new(float.PositiveInfinity), mx = new(float.NegativeInfinity), cmn = mn, cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int it = order[i];
            mn = V.Min(mn, itemMin[it]);
            mx = V.Max(mx, itemMax[it]);
            var c = new V(centroid[it * 3], centroid[it * 3 + 1], centroid[it * 3 + 2]);
            cmn = V.Min(cmn, c);
            cmx = V.Max(cmx, c);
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
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        int half = count / 2;
        SelectMedian(start, start + count - 1, start + half, centroid, axis);
        int left = nodeCount;
        nodeCount += 2;
        nodes[ni].First = left;
        nodes[ni].Count = 0;
        nodes[left] = new Node { Parent = ni };
        nodes[left + 1] = new Node { Parent = ni };
        BuildNode(left, start, half, centroid);
        BuildNode(left + 1, start + half, count - half, centroid);
    }

    /// <summary>Reorders order[lo..hi] so the item of rank k sits at k with smaller centroids before it (quickselect).</summary>
    void SelectMedian(int lo, int hi, int k, float[] centroid, int axis)
    {
        while (hi > lo)
        {
            float pivot = centroid[order[(lo + hi) >>> 1] * 3 + axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (centroid[order[i] * 3 + axis] < pivot) i++;
                while (centroid[order[j] * 3 + axis] > pivot) j--;
                if (i <= j) { (order[i], order[j]) = (order[j], order[i]); i++; j--; }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    /// <summary>Widens the item's leaf and the nodes above it to hold its new box.</summary>
    public void Grow(int item, Bounds box)
    {
        itemMin[item] = (V)box.min;
        itemMax[item] = (V)box.max;
        for (int n = leafOf[item]; n >= 0; n = nodes[n].Parent)
        {
            ref var node = ref nodes[n];
            var nmn = V.Min(node.Min, itemMin[item]);
            var nmx = V.Max(node.Max, itemMax[item]);
            if (nmn == node.Min && nmx == node.Max) break;
            node.Min = nmn;
            node.Max = nmx;
        }
    }

    public void SetItem(int item, Bounds box)
    {
        itemMin[item] = (V)box.min;
        itemMax[item] = (V)box.max;
    }

    /// <summary>Recomputes every node box from the item boxes (children always follow parents).</summary>
    public void Refit()
    {
        for (int n = nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref nodes[n];
            if (node.Count > 0)
            {
                V mn = new(float.PositiveInfinity), mx = new(float.NegativeInfinity);
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    mn = V.Min(mn, itemMin[order[i]]);
                    mx = V.Max(mx, itemMax[order[i]]);
                }
                node.Min = mn;
                node.Max = mx;
            }
            else if (itemCount > 0)
            {
                node.Min = V.Min(nodes[node.First].Min, nodes[node.First + 1].Min);
                node.Max = V.Max(nodes[node.First].Max, nodes[node.First + 1].Max);
            }
        }
    }

    /// <summary>Where the ray enters the box (clamped to 0), or infinity when it misses it before tMax.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SlabEnter(V mn, V mx, V o, V inv, float tMax)
    {
        V t0 = (mn - o) * inv, t1 = (mx - o) * inv;
        V lo = V.Min(t0, t1), hi = V.Max(t0, t1);
        float tEnter = Max(Max(lo.X, lo.Y), Max(lo.Z, 0f));
        float tExit = Min(Min(hi.X, hi.Y), Min(hi.Z, tMax));
        return tEnter <= tExit ? tEnter : float.PositiveInfinity;
    }

    // plain comparisons: the inputs are never NaN, and these are cheaper than the NaN-aware library ones
    [MethodImpl(MethodImplOptions.AggressiveInlining)] static float Min(float a, float b) => a < b ? a : b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] static float Max(float a, float b) => a > b ? a : b;

    /// <summary>
    /// Walks the tree along a ray, nearer child first, skipping nodes beyond the visitor's current limit.
    /// <paramref name="inflate"/> widens every box (for swept spheres).
    /// </summary>
    [SkipLocalsInit]
    public void Ray<T>(Vector3 origin, Vector3 dir, float tMax, float inflate, ref T visitor) where T : struct, IRayVisitor
    {
        if (itemCount == 0) return;
        var inv = new V(1f / NonZero(dir.x), 1f / NonZero(dir.y), 1f / NonZero(dir.z));
        var o = (V)origin;
        var grow = new V(inflate);
        bool inflated = inflate != 0f;
        Span<int> stack = stackalloc int[64];
        Span<float> stackT = stackalloc float[64];
        int sp = 0;
        float t0 = Enter(nodes[0].Min, nodes[0].Max, inflated, grow, o, inv, tMax);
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
                    if (node.Count == 1 || Enter(itemMin[it], itemMax[it], inflated, grow, o, inv, tMax) <= tMax)
                        tMax = visitor.Visit(it, tMax);
                }
                continue;
            }
            int l = node.First, r = l + 1;
            float tl = Enter(nodes[l].Min, nodes[l].Max, inflated, grow, o, inv, tMax);
            float tr = Enter(nodes[r].Min, nodes[r].Max, inflated, grow, o, inv, tMax);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Enter(V mn, V mx, bool inflated, V grow, V o, V inv, float tMax) =>
        inflated ? SlabEnter(mn - grow, mx + grow, o, inv, tMax) : SlabEnter(mn, mx, o, inv, tMax);

    static float NonZero(float v) => MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e-30f : 1e-30f) : v;

    /// <summary>Visits every item whose box overlaps the given box.</summary>
    [SkipLocalsInit]
    public void Overlap<T>(Bounds box, ref T visitor) where T : struct, IBoxVisitor
    {
        if (itemCount == 0) return;
        V mn = (V)box.min, mx = (V)box.max;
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
    static bool Touch(V amn, V amx, V bmn, V bmx) =>
        amn.X <= bmx.X && amx.X >= bmn.X && amn.Y <= bmx.Y && amx.Y >= bmn.Y && amn.Z <= bmx.Z && amx.Z >= bmn.Z;
}
