using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Orders a model's splats by depth along the camera's view axis with a 16-bit counting sort: keys from row 2 of
/// projection × view × model, 65536 buckets spanning the model's actual key range, a stable placement. The first
/// entry of the order is the splat with the smallest key. One sorter serves one splat component; its working
/// arrays are reused, so sorting allocates nothing once they have grown to the model's size.
/// </summary>
public sealed class SplatSorter
{
    /// <summary>Number of buckets.</summary>
    public const int len = 65536;

    const float KeyScale = 4096f;
    const float SkipTolerance = 0.01f;
    const int PrefetchDistance = 24;
    // From this many splats the grouped entries no longer stay in the last-level cache until they are placed.
    const int NonTemporalMin = 2_000_000;

    enum TaskState { Empty, Running, Completed }

    readonly Func<bool> isPlaying;
    readonly SplatWorkerPool pool;
    readonly object workLock = new();
    readonly Action<int> keysJob, identityJob, bucketsJob, placeJob;
    readonly BackgroundSort background;
    readonly ManualResetEventSlim backgroundIdle = new(true);

    // Positions of the model as compact arrays: the key pass streams 12 bytes per splat instead of whole records.
    object? positionsOf;
    float[] px = [], py = [], pz = [];

    ushort[] buckets = [];
    readonly uint[] counts0 = new uint[len];
    // 256 groups by the bucket's high byte; an entry of a group is the bucket's low byte above the splat's index.
    const int GroupBits = 8;
    const int Groups = 1 << GroupBits;
    const int GroupShift = 16 - GroupBits;
    const int Lows = 1 << GroupShift;
    const int IndexBits = 32 - GroupShift;
    const int GroupTables = 4;
    const uint IndexMask = (1u << IndexBits) - 1;
    uint[] workerGroups = [];
    // Parallel path: each range's splats grouped inside the range's stretch, and where each range's piece of a group starts.
    uint[] packed = [];
    readonly uint[] pieceStart;
    readonly uint[] groupStart = new uint[Groups + 1];
    readonly int chunks;
    readonly float[] workerMin, workerMax;
    readonly int[] groupFrom;
    // Measured cost per splat of each path (nanoseconds, smoothed): the parallel modes fall back to the serial path
    // for small models and whenever it has measured the faster one here, e.g. on a busy machine.
    double serialNs = -1, parallelNs = -1;
    int probe;
    bool grown;
    long completedSorts;

    // The job in progress: set before the loops run.
    int jobCount;
    float jobA, jobB, jobC, jobMin, jobInv;
    bool jobDegenerate;
    uint[] jobOrder = [];
    // Where the key pass writes the keys and the bucket pass reads them: the order array, or the parallel path's entries.
    uint[] jobKeys = [];

    volatile TaskState taskState;
    // A released task may still be running; no other starts until it has ended.
    volatile bool backgroundBusy;
    object? backgroundRecords;
    uint[] backgroundOrder = [];
    float backgroundA, backgroundB, backgroundC;

    /// <param name="isPlaying">Whether the host runs its main loop; background sorts start only then. Defaults to <see cref="Application.isPlaying"/>.</param>
    public SplatSorter(Func<bool>? isPlaying = null) : this(isPlaying, SplatWorkerPool.Shared) { }

    internal SplatSorter(Func<bool>? isPlaying, SplatWorkerPool pool)
    {
        this.isPlaying = isPlaying ?? (() => Application.isPlaying);
        this.pool = pool;
        // More chunks than workers: a worker the system runs late leaves its chunks to the others.
        chunks = pool.WorkerCount < 2 ? 1 : pool.WorkerCount * 2;
        workerMin = new float[chunks];
        workerMax = new float[chunks];
        groupFrom = new int[chunks + 1];
        pieceStart = new uint[chunks * Groups];
        runStages = new uint[chunks][];
        for (int i = 0; i < chunks; i++) runStages[i] = [];
        keysJob = KeysRange;
        identityJob = IdentityRange;
        bucketsJob = BucketsRange;
        placeJob = PlaceGroups;
        background = new BackgroundSort(this);
    }

    /// <summary>The sort mode; a value outside the named ones behaves as <see cref="GSRenderer.SortType.MultiThreadADD"/>.</summary>
    public GSRenderer.SortType NowSortType { get; set; }

    /// <summary>Projection × view × model of the current call.</summary>
    public Matrix4x4 viewProj { get; private set; }

    /// <summary><see cref="viewProj"/> of the last call that did not return early.</summary>
    public Matrix4x4 lastViewProj { get; private set; }

    /// <summary>Set by the owner whenever the GPU buffers were filled: the next main-thread sort then runs unconditionally.</summary>
    public bool b_init { get; set; }

    /// <summary>Number of parallel workers.</summary>
    public int WorkerCount => pool.WorkerCount;

    /// <summary>Smallest and largest untruncated key and the bucket scale of the last sort.</summary>
    public float minDepth { get; private set; }
    public float maxDepth { get; private set; }
    public float depthInv { get; private set; }

    /// <summary>True while a background sort runs.</summary>
    public bool IsBackgroundSortRunning => backgroundBusy;

    /// <summary>True while a finished background sort has not been released by <see cref="ThrottledSort{T}"/>.</summary>
    public bool HasCompletedBackgroundSort => taskState == TaskState.Completed;

    /// <summary>
    /// One throttled sort before a camera draws the model. Returns true when the call went through to the upload
    /// step: the owner then copies <paramref name="depthIndex"/> to the GPU if its length equals the splat count.
    /// False means the camera keeps the order it had (view unchanged in main-thread mode, or a background sort still running).
    /// </summary>
    public bool ThrottledSort<T>(in Matrix4x4 viewProjection, T[]? records, int vertexCount, uint[]? depthIndex)
        where T : unmanaged, ISplatRecord
    {
        viewProj = viewProjection;
        bool sortable = vertexCount >= 1 && records != null && records.Length == vertexCount
            && depthIndex != null && depthIndex.Length == vertexCount;
        GSRenderer.SortType mode = NowSortType;
        if (sortable)
        {
            if (mode == GSRenderer.SortType.MultiThread)
                SortParallel(records!, viewProjection, depthIndex!);
            else if (mode == GSRenderer.SortType.MainThread)
            {
                if (b_init)
                    b_init = false;
                else if (ViewUnchanged(viewProjection, lastViewProj))
                    return false;
                SortSerial(records!, viewProjection, depthIndex!);
            }
            else
            {
                if (taskState == TaskState.Empty && !backgroundBusy && isPlaying())
                {
                    // A small model is sorted right here: handing it to another thread and back costs more than the
                    // sort. The call that starts a sort never uploads, wherever the sort runs and however fast it
                    // ends, so the owner sees one rhythm: start, then upload on a later call.
                    if (records!.Length < BackgroundInlineBelow && BackgroundGate == null)
                    {
                        SortSerial(records, viewProjection, depthIndex!);
                        taskState = TaskState.Completed;
                        Interlocked.Increment(ref completedSorts);
                    }
                    else
                        StartBackground(records, viewProjection, depthIndex!);
                    return false;
                }
                if (taskState == TaskState.Running || backgroundBusy)
                    return false;
            }
        }
        lastViewProj = viewProjection;
        if (mode != GSRenderer.SortType.MainThread && mode != GSRenderer.SortType.MultiThread && taskState != TaskState.Empty)
            ReleaseBackgroundSort();
        return true;
    }

    /// <summary>
    /// The skip test of the main-thread mode: the cosines between rows 0, 1 and 2 (first three entries) of the two
    /// matrices sum to within 0.01 of 3. Translation takes no part.
    /// </summary>
    public static bool ViewUnchanged(in Matrix4x4 current, in Matrix4x4 last)
    {
        float sum = Cosine(current.m00, current.m01, current.m02, last.m00, last.m01, last.m02)
            + Cosine(current.m10, current.m11, current.m12, last.m10, last.m11, last.m12)
            + Cosine(current.m20, current.m21, current.m22, last.m20, last.m21, last.m22);
        return MathF.Abs(sum - 3f) < SkipTolerance;
    }

    static float Cosine(float ax, float ay, float az, float bx, float by, float bz) =>
        (ax * bx + ay * by + az * bz) / (MathF.Sqrt(ax * ax + ay * ay + az * az) * MathF.Sqrt(bx * bx + by * by + bz * bz));

    /// <summary>The matrix the sort keys come from: projection × (world-to-camera × local-to-world).</summary>
    public static Matrix4x4 ViewProjection(in Matrix4x4 projection, in Matrix4x4 worldToCamera, in Matrix4x4 localToWorld) =>
        projection * (worldToCamera * localToWorld);

    /// <summary>Drops the working arrays and the copy of the positions (the owner unloaded its model). A running background sort finishes first.</summary>
    public void Clear()
    {
        lock (workLock)
        {
            positionsOf = null;
            backgroundRecords = null;
            px = py = pz = [];
            buckets = [];
            jobOrder = jobKeys = backgroundOrder = [];
            workerGroups = stage = packed = [];
            for (int i = 0; i < runStages.Length; i++) runStages[i] = [];
        }
    }

    /// <summary>Forget the cached positions, for an owner that rewrote its records in place.</summary>
    public void InvalidatePositions()
    {
        lock (workLock) positionsOf = null;
    }

    /// <summary>Releases a finished background sort so that the next call may start another (disable, quit).</summary>
    public void ReleaseBackgroundSort()
    {
        if (taskState == TaskState.Completed || taskState == TaskState.Running) taskState = TaskState.Empty;
    }

    /// <summary>Blocks until no background sort runs (tests, teardown).</summary>
    public void WaitForBackgroundSort() => backgroundIdle.Wait();

    /// <summary>When set, a background sort waits for it before working (tests hold a sort "in flight" with it).</summary>
    internal ManualResetEventSlim? BackgroundGate { get; set; }

    /// <summary>Below this many splats the parallel modes sort serially: the hand-offs cost about as much as they save, and a
    /// busy machine that runs a worker late makes a parallel sort slower than the serial one.</summary>
    internal int ParallelThreshold { get; set; } = 200_000;

    /// <summary>Up to this many splats the serial path places each splat straight at its bucket's cursor: the order array
    /// and the 65536 cursors stay in the cache.</summary>
    internal int DirectPlaceMax { get; set; } = 150_000;

    /// <summary>Below this many splats the background mode sorts on the calling thread; a gate set by a test keeps every sort in the background.</summary>
    internal int BackgroundInlineBelow { get; set; } = 150_000;

    /// <summary>Whether the parallel modes measure both paths and take the faster; when off, they always sort in parallel above the threshold (tests).</summary>
    internal bool LearnFastest { get; set; } = true;

    /// <summary>Background sorts that have run to their end.</summary>
    public long CompletedBackgroundSorts => Interlocked.Read(ref completedSorts);

    /// <summary>Whether a model at or above <see cref="ParallelThreshold"/> takes the parallel loops (<see cref="RunChosen"/> sends smaller ones, and all on one worker, to the serial loop).</summary>
    bool UseParallel(int n)
    {
        // Packed entries carry the index in 24 bits.
        if (n > IndexMask + 1) return false;
        if (!LearnFastest || parallelNs < 0) return true;
        if (serialNs < 0) return false;
        // Now and then the slower path is tried again: the machine's load changes.
        if (++probe % 16 == 0) return parallelNs > serialNs;
        return parallelNs <= serialNs;
    }

    /// <summary>The parallel loops or, when they would not gain, the serial one; the faster is learned as it runs.</summary>
    void RunChosen()
    {
        int n = jobCount;
        // A small model takes the serial loop just as SortSerial runs it: nothing is timed or handed off.
        if (n < ParallelThreshold || pool.WorkerCount < 2)
        {
            RunSerial();
            return;
        }
        bool parallel = UseParallel(n);
        long t0 = Stopwatch.GetTimestamp();
        grown = false;
        if (parallel) RunParallel(); else RunSerial();
        // A run that first had to grow its arrays says little about the next ones.
        if (grown) return;
        double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / n;
        if (parallel) parallelNs = parallelNs < 0 ? ns : parallelNs * 0.75 + ns * 0.25;
        else serialNs = serialNs < 0 ? ns : serialNs * 0.75 + ns * 0.25;
    }

    /// <summary>The whole sort on the calling thread.</summary>
    public void SortSerial<T>(T[] records, in Matrix4x4 viewProjection, uint[] depthIndex) where T : unmanaged, ISplatRecord
    {
        lock (workLock)
        {
            long t = PhaseTicks == null ? 0 : Stopwatch.GetTimestamp();
            Prepare(records, viewProjection, depthIndex);
            Mark(SortPhase.Prepare, ref t);
            RunSerial();
            jobOrder = jobKeys = [];
        }
    }

    /// <summary>Steps of the serial sort that <see cref="PhaseTicks"/> times.</summary>
    internal enum SortPhase { Prepare, Keys, Counts, Cursors, Scatter, Place }

    /// <summary>When set (one slot per <see cref="SortPhase"/>), serial sorts add the stopwatch ticks of each step to it (benchmarks).</summary>
    internal long[]? PhaseTicks { get; set; }

    void Mark(SortPhase phase, ref long since)
    {
        if (PhaseTicks is not { } ticks) return;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - since;
        since = now;
    }

    void RunSerial()
    {
        int n = jobCount;
        long t = PhaseTicks == null ? 0 : Stopwatch.GetTimestamp();
        float min = float.MaxValue, max = -float.MaxValue;
        // The keys go to the order array, which the later passes overwrite: the positions are read once per sort.
        KeysLoop(0, n, ref min, ref max);
        Scale(min, max);
        Mark(SortPhase.Keys, ref t);
        if (jobDegenerate)
        {
            IdentityLoop(0, n);
            Mark(SortPhase.Place, ref t);
            return;
        }
        if (n <= DirectPlaceMax || n > IndexMask + 1)
        {
            // Small models: the order array and the cursors stay in the cache, so one placement is enough. Too many
            // splats for the packed entries take the same way.
            Array.Clear(counts0);
            BucketsLoop(0, n, counts0, 0);
            Mark(SortPhase.Counts, ref t);
            Cursors(counts0);
            Mark(SortPhase.Cursors, ref t);
            PlaceLoop(0, n, counts0);
            Mark(SortPhase.Place, ref t);
            return;
        }
        // Every splat first moves to its group (the bucket's high byte, 256 write streams) in the order array, then
        // each group is copied to a cached stretch, counted by its low bytes on the way, and placed back: passes that
        // stay in the cache instead of one that misses it on nearly every write. The bucket pass counts only groups,
        // so no table of 65536 counts is cleared, counted into at random and summed.
        Span<uint> groupCursor = stackalloc uint[Groups];
        GroupCounts(0, n, groupCursor);
        Mark(SortPhase.Counts, ref t);
        uint at = 0;
        for (int g = 0; g < Groups; g++)
        {
            uint size = groupCursor[g];
            groupStart[g] = at;
            groupCursor[g] = at;
            at += size;
        }
        groupStart[Groups] = at;
        Mark(SortPhase.Cursors, ref t);
        ScatterLoop(0, n, groupCursor);
        Mark(SortPhase.Scatter, ref t);
        PlaceCounted();
        Mark(SortPhase.Place, ref t);
    }

    /// <summary>Turns counts into the running sums before each (the cursors of a stable placement).</summary>
    static unsafe void Cursors(Span<uint> counts)
    {
        uint running = 0;
        int k = 0;
        fixed (uint* c = counts)
        {
            if (Sse2.IsSupported)
            {
                // Four at a time: sums within the four by two shifted adds, then the carry from all before.
                Vector128<uint> carry = Vector128<uint>.Zero;
                for (; k <= counts.Length - 4; k += 4)
                {
                    Vector128<uint> v = Sse2.LoadVector128(c + k);
                    Vector128<uint> sums = v + Sse2.ShiftLeftLogical128BitLane(v, 4);
                    sums += Sse2.ShiftLeftLogical128BitLane(sums, 8);
                    Sse2.Store(c + k, carry + sums - v);
                    carry += Sse2.Shuffle(sums, 0xFF);
                }
                running = carry.ToScalar();
            }
            for (; k < counts.Length; k++)
            {
                uint count = c[k];
                c[k] = running;
                running += count;
            }
        }
    }

    /// <summary>Buckets of a range, with the count of each group (the bucket's high byte).</summary>
    void GroupCounts(int start, int end, Span<uint> groups)
    {
        // Four tables taken in turn: runs of splats in one group (common in captures) do not wait on one counter.
        Span<uint> counts = stackalloc uint[Groups * GroupTables];
        counts.Clear();
        BucketsLoop(start, end, counts, GroupShift);
        for (int g = 0; g < Groups; g++)
            groups[g] = counts[g] + counts[Groups + g] + counts[2 * Groups + g] + counts[3 * Groups + g];
    }

    /// <summary>
    /// The same sort in three parallel loops: the keys of each index range; the buckets of each range, counted by
    /// group and moved to their groups inside the range's own stretch; then whole groups, gathered range by range
    /// (so in index order) and placed by their low bytes. The order equals that of <see cref="SortSerial{T}"/>.
    /// Small models, and any model while the serial path measures faster, take the serial path.
    /// </summary>
    public void SortParallel<T>(T[] records, in Matrix4x4 viewProjection, uint[] depthIndex) where T : unmanaged, ISplatRecord
    {
        lock (workLock)
        {
            Prepare(records, viewProjection, depthIndex);
            RunChosen();
            jobOrder = jobKeys = [];
        }
    }

    void RunParallel()
    {
        int w = chunks;
        if (workerGroups.Length != w * Groups) workerGroups = new uint[w * Groups];
        if (packed.Length != jobCount)
        {
            packed = new uint[jobCount];
            grown = true;
        }
        // A range's keys and then its grouped entries share one stretch of the entries: the grouping writes lines
        // its bucket pass has just read. The order array is only written, by the placement.
        jobKeys = packed;
        pool.Run(keysJob, w);
        float min = float.MaxValue, max = -float.MaxValue;
        for (int i = 0; i < w; i++)
        {
            if (workerMin[i] < min) min = workerMin[i];
            if (workerMax[i] > max) max = workerMax[i];
        }
        Scale(min, max);
        if (jobDegenerate)
        {
            pool.Run(identityJob, w);
            return;
        }
        pool.Run(bucketsJob, w);
        // Each range has left its splats grouped in its own stretch; a group is the range's pieces of it, range by
        // range, so it holds its splats in index order.
        uint running = 0;
        for (int g = 0; g < Groups; g++)
        {
            groupStart[g] = running;
            for (int k = g; k < w * Groups; k += Groups) running += workerGroups[k];
        }
        groupStart[Groups] = running;
        for (int k = 0; k < w; k++)
        {
            Range(k, out uint at, out _);
            for (int g = 0; g < Groups; g++)
            {
                pieceStart[k * Groups + g] = at;
                at += workerGroups[k * Groups + g];
            }
        }
        SplitGroups();
        pool.Run(placeJob, w);
    }

    void Prepare<T>(T[] records, in Matrix4x4 m, uint[] depthIndex) where T : unmanaged, ISplatRecord
    {
        int n = records.Length;
        if (depthIndex.Length < n) throw new ArgumentException("The order array is shorter than the records.", nameof(depthIndex));
        if (!ReferenceEquals(positionsOf, records) || px.Length != n)
        {
            if (px.Length != n)
            {
                px = new float[n];
                py = new float[n];
                pz = new float[n];
            }
            for (int i = 0; i < n; i++)
            {
                Vector3 p = records[i].Position;
                px[i] = p.x;
                py[i] = p.y;
                pz[i] = p.z;
            }
            positionsOf = records;
        }
        if (buckets.Length != n) buckets = new ushort[n];
        jobCount = n;
        jobA = m.m20;
        jobB = m.m21;
        jobC = m.m22;
        jobOrder = jobKeys = depthIndex;
    }

    void Scale(float min, float max)
    {
        minDepth = min;
        maxDepth = max;
        depthInv = len / (max - min);
        jobMin = min;
        jobInv = depthInv;
        // Equal keys (or none that are numbers) leave no range to spread: every splat goes to bucket 0.
        jobDegenerate = !(max - min > 0f) || float.IsInfinity(depthInv);
    }

    void Range(int worker, out int start, out int end)
    {
        int w = chunks;
        start = (int)((long)jobCount * worker / w);
        end = (int)((long)jobCount * (worker + 1) / w);
    }

    void KeysRange(int worker)
    {
        Range(worker, out int start, out int end);
        float min = float.MaxValue, max = -float.MaxValue;
        KeysLoop(start, end, ref min, ref max);
        workerMin[worker] = min;
        workerMax[worker] = max;
    }

    void IdentityRange(int worker)
    {
        Range(worker, out int start, out int end);
        IdentityLoop(start, end);
    }

    void Range(int worker, out uint start, out uint end)
    {
        Range(worker, out int s, out int e);
        (start, end) = ((uint)s, (uint)e);
    }

    /// <summary>
    /// Buckets of a range, counted by group, then the range's splats moved to their groups inside the range's own
    /// stretch of the entries: one loop for making and moving, in the cache of the worker that made the buckets.
    /// </summary>
    void BucketsRange(int worker)
    {
        Range(worker, out int start, out int end);
        Span<uint> counts = workerGroups.AsSpan(worker * Groups, Groups);
        GroupCounts(start, end, counts);
        Span<uint> cursors = stackalloc uint[Groups];
        uint at = (uint)start;
        for (int g = 0; g < Groups; g++)
        {
            cursors[g] = at;
            at += counts[g];
        }
        ScatterPlain(start, end, cursors, packed);
    }

    /// <summary>Splits the groups into one run per worker holding about as many splats each.</summary>
    void SplitGroups()
    {
        int w = chunks;
        groupFrom[0] = 0;
        groupFrom[w] = Groups;
        for (int k = 1; k < w; k++)
        {
            uint target = (uint)((long)jobCount * k / w);
            int lo = groupFrom[k - 1], hi = Groups;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (groupStart[mid] < target) lo = mid + 1; else hi = mid;
            }
            groupFrom[k] = lo;
        }
    }

    /// <summary>
    /// Places the splats of a run of groups by their low bytes. A group's pieces, taken range by range, are in
    /// index order; they are counted and gathered into a cached stretch of the run's own, then placed into the
    /// group's stretch of the order array.
    /// </summary>
    unsafe void PlaceGroups(int worker)
    {
        int first = groupFrom[worker], last = groupFrom[worker + 1];
        int largest = 0;
        for (int g = first; g < last; g++) largest = Math.Max(largest, (int)(groupStart[g + 1] - groupStart[g]));
        if (largest == 0) return;
        // Two stretches: the gathered entries, then the group placed, which goes out to the order array in whole
        // lines past the cache (the order array's lines are not read first).
        if (runStages[worker].Length < 2 * largest + 16)
        {
            runStages[worker] = new uint[2 * largest + 16];
            grown = true;
        }
        uint* cursors = stackalloc uint[Lows];
        fixed (uint* order = jobOrder)
        fixed (uint* entries = packed)
        fixed (uint* stages = runStages[worker])
        {
            uint* local = stages, placed = stages + largest;
            for (int g = first; g < last; g++)
            {
                int start = (int)groupStart[g], size = (int)(groupStart[g + 1] - start);
                if (size == 0) continue;
                uint* group = order + start;
                new Span<uint>(cursors, Lows).Clear();
                int j = 0;
                for (int k = 0; k < chunks; k++)
                {
                    uint* piece = entries + pieceStart[k * Groups + g];
                    int pieceSize = (int)workerGroups[k * Groups + g];
                    for (int e = 0; e < pieceSize; e++, j++)
                    {
                        uint v = piece[e];
                        local[j] = v;
                        cursors[v >> IndexBits]++;
                    }
                }
                Cursors(new Span<uint>(cursors, Lows));
                // The placed stretch starts at the same offset within a line as the group, so whole lines copy out aligned.
                uint* into = placed + (((nuint)group >> 2) & 15);
                for (j = 0; j < size; j++)
                {
                    uint v = local[j];
                    into[cursors[v >> IndexBits]++] = v & IndexMask;
                }
                StreamOut(into, group, size);
            }
            if (Sse.IsSupported) Sse.StoreFence();
        }
    }

    /// <summary>Copies <paramref name="count"/> entries to <paramref name="to"/>, the whole 64-byte lines of the target past the cache.</summary>
    static unsafe void StreamOut(uint* from, uint* to, int count)
    {
        int j = 0;
        if (Avx.IsSupported)
        {
            int head = (int)((16 - (((nuint)to >> 2) & 15)) & 15);
            if (((nuint)to & 3) != 0 || head >= count) head = count;
            for (; j < head; j++) to[j] = from[j];
            for (; j <= count - 16; j += 16)
            {
                Avx.StoreAlignedNonTemporal(to + j, Avx.LoadVector256(from + j));
                Avx.StoreAlignedNonTemporal(to + j + 8, Avx.LoadVector256(from + j + 8));
            }
        }
        for (; j < count; j++) to[j] = from[j];
    }

    /// <summary>
    /// Places the grouped entries of the serial path: each group is copied out whole, counted by its low bytes into
    /// four tables taken in turn (runs of one bucket, common in captures, do not wait on one counter), and placed
    /// back into the same lines, which the copy left in the cache.
    /// </summary>
    unsafe void PlaceCounted()
    {
        int largest = 0;
        for (int g = 0; g < Groups; g++) largest = Math.Max(largest, (int)(groupStart[g + 1] - groupStart[g]));
        if (stage.Length < largest)
        {
            stage = new uint[largest];
            grown = true;
        }
        uint* tables = stackalloc uint[Lows * GroupTables];
        fixed (uint* order = jobOrder)
        fixed (uint* local = stage)
        {
            for (int g = 0; g < Groups; g++)
            {
                int start = (int)groupStart[g], size = (int)(groupStart[g + 1] - start);
                if (size == 0) continue;
                uint* group = order + start;
                new Span<uint>(tables, Lows * GroupTables).Clear();
                int j = 0;
                for (; j <= size - GroupTables; j += GroupTables)
                {
                    uint v0 = group[j], v1 = group[j + 1], v2 = group[j + 2], v3 = group[j + 3];
                    local[j] = v0;
                    local[j + 1] = v1;
                    local[j + 2] = v2;
                    local[j + 3] = v3;
                    tables[v0 >> IndexBits]++;
                    tables[Lows + (v1 >> IndexBits)]++;
                    tables[2 * Lows + (v2 >> IndexBits)]++;
                    tables[3 * Lows + (v3 >> IndexBits)]++;
                }
                for (; j < size; j++)
                {
                    uint v = group[j];
                    local[j] = v;
                    tables[v >> IndexBits]++;
                }
                SumTables(tables);
                Cursors(new Span<uint>(tables, Lows));
                for (j = 0; j < size; j++)
                {
                    uint v = local[j];
                    group[tables[v >> IndexBits]++] = v & IndexMask;
                }
            }
        }
    }

    /// <summary>Adds the second to fourth table of low-byte counts into the first.</summary>
    static unsafe void SumTables(uint* tables)
    {
        for (int k = 0; k < Lows; k += 8)
            (Vector256.Load(tables + k) + Vector256.Load(tables + Lows + k) + Vector256.Load(tables + 2 * Lows + k)
                + Vector256.Load(tables + 3 * Lows + k)).Store(tables + k);
    }

    // The serial path copies each group here (as long as its largest group); the parallel runs have one each.
    uint[] stage = [];
    readonly uint[][] runStages;

    /// <summary>
    /// Smallest and largest key of a range, keys that are no number taking no part, and each splat's key truncated
    /// toward zero as a 32-bit integer (a key that is no number stays one) written to its slot of the order array.
    /// </summary>
    unsafe void KeysLoop(int start, int end, ref float minOut, ref float maxOut)
    {
        if (start >= end) return;
        float a = jobA, b = jobB, c = jobC;
        float min = minOut, max = maxOut;
        int i = start;
        fixed (float* xs = px, ys = py, zs = pz)
        fixed (uint* store = jobKeys)
        {
            float* keys = (float*)store;
            if (Vector256.IsHardwareAccelerated)
            {
                Vector256<float> va = Vector256.Create(a), vb = Vector256.Create(b), vc = Vector256.Create(c), scale = Vector256.Create(KeyScale);
                Vector256<float> highest = Vector256.Create(float.MaxValue), lowest = Vector256.Create(-float.MaxValue);
                Vector256<float> vmin = highest, vmax = lowest;
                for (; i <= end - 8; i += 8)
                {
                    // The same operations in the same order as the scalar loop below.
                    Vector256<float> k = (va * Vector256.Load(xs + i) + vb * Vector256.Load(ys + i) + vc * Vector256.Load(zs + i)) * scale;
                    Vector256<float> isNumber = Vector256.Equals(k, k);
                    vmin = Vector256.Min(vmin, Vector256.ConditionalSelect(isNumber, k, highest));
                    vmax = Vector256.Max(vmax, Vector256.ConditionalSelect(isNumber, k, lowest));
                    Vector256.ConditionalSelect(isNumber, Vector256.ConvertToSingle(Vector256.ConvertToInt32(k)), k).Store(keys + i);
                }
                for (int lane = 0; lane < 8; lane++)
                {
                    if (vmin[lane] < min) min = vmin[lane];
                    if (vmax[lane] > max) max = vmax[lane];
                }
            }
            for (; i < end; i++)
            {
                float k = (a * xs[i] + b * ys[i] + c * zs[i]) * KeyScale;
                if (k < min) min = k;
                if (k > max) max = k;
                keys[i] = float.IsNaN(k) ? k : (int)k;
            }
        }
        minOut = min;
        maxOut = max;
    }

    /// <summary>
    /// Buckets of a range from the keys in the order array, counted as they are made: by bucket (shift 0) or by
    /// group (shift 8, into four tables of 256 taken in turn; the scalar tail counts into the first). A bucket is
    /// where the key falls in the model's key range; a key that is no number lands in bucket 0.
    /// </summary>
    unsafe void BucketsLoop(int start, int end, Span<uint> counts, int shift)
    {
        if (start >= end) return;
        float min = jobMin, inv = jobInv;
        int i = start;
        fixed (uint* n = counts)
        fixed (ushort* to = buckets)
        fixed (uint* store = jobKeys)
        {
            float* keys = (float*)store;
            if (Vector256.IsHardwareAccelerated)
            {
                Vector256<float> vmin = Vector256.Create(min), vinv = Vector256.Create(inv);
                Vector256<int> zero = Vector256<int>.Zero, top = Vector256.Create(len - 1);
                for (; i <= end - 16; i += 16)
                {
                    Vector256<int> q0 = Vector256.ConvertToInt32((Vector256.Load(keys + i) - vmin) * vinv);
                    Vector256<int> q1 = Vector256.ConvertToInt32((Vector256.Load(keys + i + 8) - vmin) * vinv);
                    q0 = Vector256.Min(Vector256.Max(q0, zero), top);
                    q1 = Vector256.Min(Vector256.Max(q1, zero), top);
                    Vector256.Narrow(q0.AsUInt32(), q1.AsUInt32()).Store(to + i);
                    // Counted a few blocks later, still in the first-level cache: reading the buckets straight
                    // after their vector store would wait on it.
                    if (i - CountLag >= start) Count16(n, to + i - CountLag, shift);
                }
                for (int j = Math.Max(start, i - CountLag); j < i; j += 16) Count16(n, to + j, shift);
            }
            for (; i < end; i++)
            {
                // (int) truncates, which equals floor for every value the clamp keeps; NaN gives 0.
                ushort bucket = (ushort)Math.Clamp((int)((keys[i] - min) * inv), 0, len - 1);
                to[i] = bucket;
                n[bucket >> shift]++;
            }
        }
    }

    const int CountLag = 64;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static unsafe void Count16(uint* n, ushort* b, int shift)
    {
        if (shift == 0)
            for (int j = 0; j < 16; j++) n[b[j]]++;
        else
            for (int j = 0; j < 16; j += GroupTables)
            {
                n[b[j] >> GroupShift]++;
                n[Groups + (b[j + 1] >> GroupShift)]++;
                n[2 * Groups + (b[j + 2] >> GroupShift)]++;
                n[3 * Groups + (b[j + 3] >> GroupShift)]++;
            }
    }

    /// <summary>Index order, the stable order when every splat is in one bucket.</summary>
    unsafe void IdentityLoop(int start, int end)
    {
        if (start >= end) return;
        int i = start;
        fixed (uint* order = jobOrder)
        {
            if (Vector256.IsHardwareAccelerated)
            {
                Vector256<uint> at = Vector256.Create(0u, 1u, 2u, 3u, 4u, 5u, 6u, 7u) + Vector256.Create((uint)i), step = Vector256.Create(8u);
                for (; i <= end - 8; i += 8, at += step) at.Store(order + i);
            }
            for (; i < end; i++) order[i] = (uint)i;
        }
    }

    /// <summary>
    /// Moves a range's splats into their groups (the bucket's high byte), each entry the bucket's low byte above the
    /// index, at the group cursors. Small models fetch the group lines ahead; large ones write whole lines past the
    /// cache.
    /// </summary>
    unsafe void ScatterLoop(int start, int end, Span<uint> groupCursor)
    {
        if (!Avx.IsSupported || jobCount < NonTemporalMin)
        {
            ScatterPlain(start, end, groupCursor, jobOrder);
            return;
        }
        // Each group gathers a cache line's worth of entries in a staging line that stays in the first-level cache
        // and writes it out whole, past the cache: no line of the target is read before it is written.
        uint* stage = stackalloc uint[Groups * 16 + 16];
        uint* lines = (uint*)(((nuint)stage + 63) & ~(nuint)63);
        uint* first = stackalloc uint[Groups];
        fixed (uint* to = jobOrder)
        fixed (uint* cursors = groupCursor)
        fixed (ushort* bucketOf = buckets)
        {
            // Slot of an entry in its line: where it falls in a 64-byte line of the target.
            uint skew = (uint)((nuint)to >> 2);
            for (int g = 0; g < Groups; g++) first[g] = cursors[g];
            for (int i = start; i < end; i++)
            {
                uint bucket = bucketOf[i];
                uint g = bucket >> GroupShift;
                uint at = cursors[g]++;
                uint* line = lines + g * 16;
                line[(at + skew) & 15] = bucket << IndexBits | (uint)i;
                if (((at + 1 + skew) & 15) == 0)
                {
                    uint lineStart = at - 15;
                    if (lineStart >= first[g] && at >= 15)
                    {
                        uint* target = to + lineStart;
                        Avx.StoreAlignedNonTemporal(target, Avx.LoadAlignedVector256(line));
                        Avx.StoreAlignedNonTemporal(target + 8, Avx.LoadAlignedVector256(line + 8));
                    }
                    else
                        for (uint j = first[g]; j <= at; j++) to[j] = line[(j + skew) & 15];
                }
            }
            // The last, partly filled line of each group.
            for (int g = 0; g < Groups; g++)
            {
                uint end2 = cursors[g];
                uint from = end2 - ((end2 + skew) & 15);
                if (from < first[g] || from > end2) from = first[g];
                uint* line = lines + g * 16;
                for (uint j = from; j < end2; j++) to[j] = line[(j + skew) & 15];
            }
            Sse.StoreFence();
        }
    }

    unsafe void ScatterPlain(int start, int end, Span<uint> groupCursor, uint[] target)
    {
        fixed (uint* to = target)
        fixed (uint* cursors = groupCursor)
        fixed (ushort* bucketOf = buckets)
        {
            for (int i = start; i < end; i++)
            {
                uint bucket = bucketOf[i];
                uint at = cursors[bucket >> GroupShift]++;
                if (Sse.IsSupported && (at & 15) == 0) Sse.Prefetch0(to + at + 32);
                to[at] = bucket << IndexBits | (uint)i;
            }
        }
    }

    /// <summary>Stable placement of a range by its buckets, each at its bucket's cursor.</summary>
    unsafe void PlaceLoop(int start, int end, Span<uint> cursors)
    {
        uint[] order = jobOrder;
        int i = start;
        if (Sse.IsSupported && order.Length > 0)
        {
            // The writes land all over the order array; fetching the line of a later splat's slot ahead of time
            // overlaps those cache misses instead of paying them one after another.
            fixed (uint* o = order)
            fixed (uint* c = cursors)
            fixed (ushort* bucketOf = buckets)
            {
                for (; i < end - PrefetchDistance; i++)
                {
                    Sse.Prefetch0(o + c[bucketOf[i + PrefetchDistance]]);
                    o[c[bucketOf[i]]++] = (uint)i;
                }
            }
        }
        ushort[] all = buckets;
        for (; i < end; i++)
            order[cursors[all[i]]++] = (uint)i;
    }

    void StartBackground<T>(T[] records, in Matrix4x4 m, uint[] depthIndex) where T : unmanaged, ISplatRecord
    {
        // The positions are taken on this thread: the task then works on arrays it holds for its whole run.
        lock (workLock) Prepare(records, m, depthIndex);
        backgroundRecords = records;
        backgroundOrder = depthIndex;
        (backgroundA, backgroundB, backgroundC) = (m.m20, m.m21, m.m22);
        backgroundBusy = true;
        taskState = TaskState.Running;
        backgroundIdle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(background, preferLocal: false);
    }

    void RunBackground()
    {
        try
        {
            BackgroundGate?.Wait();
            lock (workLock)
            {
                // A foreground sort after the start (a change of mode) may have retargeted the shared job.
                if (backgroundRecords != null && ReferenceEquals(positionsOf, backgroundRecords))
                {
                    jobCount = backgroundOrder.Length < px.Length ? 0 : px.Length;
                    jobOrder = jobKeys = backgroundOrder;
                    (jobA, jobB, jobC) = (backgroundA, backgroundB, backgroundC);
                    if (buckets.Length == jobCount) RunChosen();
                }
            }
        }
        finally
        {
            lock (workLock)
            {
                // The task's arrays are the owner's again; keep no reference to them past the run.
                backgroundRecords = null;
                jobOrder = jobKeys = backgroundOrder = [];
            }
            if (taskState == TaskState.Running) taskState = TaskState.Completed;
            Interlocked.Increment(ref completedSorts);
            backgroundBusy = false;
            backgroundIdle.Set();
        }
    }

    sealed class BackgroundSort(SplatSorter owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.RunBackground();
    }
}
