/*
 * Checks the depth order that SplatSorter writes into an index array, and when ThrottledSort
 * decides to sort, skip or hand over a finished background sort. Most expected orders come from
 * SerialOrder, which runs a fresh sorter on one thread; that path is itself checked against
 * hand-worked keys and against distances along the camera axis. Parallel, throttled and background
 * results must then equal it entry for entry, which also fixes the order of equal keys. In the
 * throttling tests the calls form a sequence, as each answer depends on the view, flag or
 * background sort left by the call before.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Splats;

public class SplatSorterTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each case; the pools are thus
    /// shared by the tests instead of being made again. Eight and three workers split the same
    /// cloud differently, and the result must not show it.
    /// </summary>
    static readonly SplatWorkerPool EightWorkers = new(8);
    static readonly SplatWorkerPool ThreeWorkers = new(3);

    /// <summary>
    /// Sets the position and leaves the other fields at their defaults, so the orders tested here
    /// rest on position alone.
    /// </summary>
    static GSRenderer.SplatData[] Cloud(params Vector3[] positions) =>
        positions.Select(p => new GSRenderer.SplatData { position = p }).ToArray();

    /// <summary>
    /// Points fill a cube from -extent to extent on each axis. The same seed gives the same cloud,
    /// so a failing case can be repeated.
    /// </summary>
    static GSRenderer.SplatData[] RandomCloud(int n, int seed, float extent = 10f)
    {
        var random = new Random(seed);
        return Cloud(Enumerable.Range(0, n).Select(_ => new Vector3(
            (random.NextSingle() * 2f - 1f) * extent, (random.NextSingle() * 2f - 1f) * extent, (random.NextSingle() * 2f - 1f) * extent)).ToArray());
    }

    /// <summary>
    /// Makes the depth key a*x + b*y + c*z, which lets a test choose keys by hand. With (0, 0, 1)
    /// the key follows z alone.
    /// </summary>
    static Matrix4x4 Row2(float a, float b, float c)
    {
        Matrix4x4 m = Matrix4x4.identity;
        (m.m20, m.m21, m.m22) = (a, b, c);
        return m;
    }

    /// <summary>Projection × view for a camera at eye with the given rotation: +z forward in the world, −z in view space.</summary>
    static Matrix4x4 Camera(Vector3 eye, Quaternion rotation)
    {
        // The inverse takes world points into the camera's frame, and the scale then flips z. The
        // projection's third row has a negative z factor, which undoes that flip, so the key grows
        // with distance and ascending keys run from near to far.
        Matrix4x4 view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(eye, rotation, Vector3.one).inverse;
        return Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f) * view;
    }

    /// <summary>
    /// A recognisable starting content: an order that still equals it has not been written. The
    /// sort does not need it as input, since arrays full of zeros give the same result.
    /// </summary>
    static uint[] Identity(int n) => Enumerable.Range(0, n).Select(i => (uint)i).ToArray();

    /// <summary>
    /// The reference for the other tests. A new sorter each time means no cached positions, depth
    /// range or last view can leak in from an earlier sort.
    /// </summary>
    static uint[] SerialOrder(GSRenderer.SplatData[] cloud, Matrix4x4 m)
    {
        var order = Identity(cloud.Length);
        new SplatSorter(() => true).SortSerial(cloud, m, order);
        return order;
    }

    [Fact]
    public void KeysScaleToTheModelsDepthRange()
    {
        var sorter = new SplatSorter(() => true);
        var cloud = Cloud(new(0f, 0f, 0.5f), new(0f, 0f, 0.25f), new(0f, 0f, 1f));
        var order = Identity(3);
        // Depths are the keys times 4096: z of 0.5, 0.25 and 1 give 2048, 1024 and 4096. The range
        // is 4096 - 1024 = 3072, spread over 65536 buckets, so the first splat lands near (2048 -
        // 1024) * 65536 / 3072 = 21845, between the other two.
        sorter.SortSerial(cloud, Row2(0f, 0f, 1f), order);

        Assert.Equal([1u, 0u, 2u], order);
        Assert.Equal(1024f, sorter.minDepth);
        Assert.Equal(4096f, sorter.maxDepth);
        Assert.Equal(65536f / 3072f, sorter.depthInv);
    }

    [Fact]
    public void EqualBucketsKeepIndexOrderInBothModes()
    {
        // Indices 1, 3 and 4 share one key, 0 and 5 another; the one-splat and all-equal cases fall into bucket 0.
        var cloud = Cloud(new(0, 0, 2), new(0, 0, 1), new(0, 0, 3), new(0, 0, 1), new(5, 0, 1), new(0, 0, 2));
        uint[] expected = [1, 3, 4, 0, 5, 2];
        // With z from 1 to 3 the range is 8192 and the scale 8: z = 1 goes to bucket 0, z = 2 to
        // 4096 * 8 = 32768, and z = 3 to the top. Inside a bucket the lower index comes first.
        Assert.Equal(expected, SerialOrder(cloud, Row2(0f, 0f, 1f)));
        var parallel = Identity(6);
        // Eight workers for six splats leaves some without a splat of their own; the result must
        // still match.
        new SplatSorter(() => true, EightWorkers) { ParallelThreshold = 0 }.SortParallel(cloud, Row2(0f, 0f, 1f), parallel);
        Assert.Equal(expected, parallel);

        // With a single depth the range is zero and there is nothing to divide by, so these cases
        // guard against a broken scale losing or reordering entries.
        Assert.Equal([0u, 1u, 2u, 3u], SerialOrder(Cloud(new(1, 1, 1), new(1, 1, 1), new(1, 1, 1), new(1, 1, 1)), Row2(0.3f, 0.2f, 0.9f)));
        Assert.Equal([0u], SerialOrder(Cloud(new Vector3(0, 0, -0.5f)), Row2(0f, 0f, 1f)));
    }

    [Fact]
    public void KeysThatAreNoNumberGoToTheFront()
    {
        // The key here is x + z, so a NaN in either coordinate spoils it: indices 1 and 4. The
        // valid keys 1, 2 and 3 must still spread over the buckets, which they could not if NaN
        // got into the depth range.
        var cloud = Cloud(new(0, 0, 3), new(0, 0, float.NaN), new(0, 0, 1), new(0, 0, 2), new(float.NaN, 0, 0));
        // They share bucket 0 with the nearest splat (index 2) and keep index order there.
        uint[] serial = SerialOrder(cloud, Row2(1f, 0f, 1f));
        Assert.Equal([1u, 2u, 4u, 3u, 0u], serial);
        var parallel = Identity(cloud.Length);
        new SplatSorter(() => true, ThreeWorkers) { ParallelThreshold = 0 }.SortParallel(cloud, Row2(1f, 0f, 1f), parallel);
        Assert.Equal(serial, parallel);
    }

    /// <summary>
    /// The cameras look at the cloud from the front, from behind, from the side and steeply from
    /// above, so each world axis takes its turn as the main depth axis, in both directions for z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -20f, 0f, 0f)]
    [InlineData(0f, 0f, 20f, 0f, 180f)]
    [InlineData(25f, 3f, 0f, 10f, -90f)]
    [InlineData(-4f, 30f, -4f, 80f, 45f)]
    public void OrderRunsFromNearToFarAlongTheViewAxis(float ex, float ey, float ez, float pitch, float yaw)
    {
        var eye = new Vector3(ex, ey, ez);
        Quaternion rotation = Quaternion.Euler(pitch, yaw, 0f);
        GSRenderer.SplatData[] cloud = RandomCloud(5000, 11);
        uint[] order = SerialOrder(cloud, Camera(eye, rotation));

        Vector3 forward = rotation * Vector3.forward;
        // Distance along the camera's forward axis is worked out without the matrix, so a wrong
        // sign or row in the key would show here.
        float[] depth = order.Select(i => Vector3.Dot(cloud[i].position - eye, forward)).ToArray();
        // Quantised to 65536 buckets across the model: neighbours may swap only within one bucket's width.
        float bucketWidth = (depth.Max() - depth.Min()) / 65536f * 1.01f + 1e-3f;
        for (int k = 1; k < depth.Length; k++)
            Assert.True(depth[k] >= depth[k - 1] - bucketWidth, $"entry {k}: {depth[k]} after {depth[k - 1]}");
        // As many distinct entries as splats means a true permutation: no index is lost or written
        // twice.
        Assert.Equal(cloud.Length, order.Distinct().Count());
    }

    /// <summary>
    /// The sizes cover fewer splats than workers (1 and 7), counts that neither 3 nor 8 divides
    /// (100003 and 196625), and more splats than the 65536 buckets.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(1000, 3)]
    [InlineData(100_003, 4)]
    [InlineData(65536 * 3 + 17, 5)]
    public void ParallelOrderEqualsSerialOrder(int n, int seed)
    {
        var random = new Random(seed);
        GSRenderer.SplatData[] cloud = RandomCloud(n, seed);
        // Coarse positions give many equal keys, so the order inside buckets is exercised too.
        for (int i = 0; i < n; i += 3) cloud[i].position = new Vector3(random.Next(4), random.Next(4), random.Next(4));
        Matrix4x4 m = Camera(new Vector3(1f, 2f, -30f), Quaternion.Euler(random.Next(-40, 40), random.Next(360), 0f));

        uint[] serial = SerialOrder(cloud, m);
        foreach (SplatWorkerPool pool in new[] { EightWorkers, ThreeWorkers, SplatWorkerPool.Shared })
        {
            var parallel = Identity(n);
            new SplatSorter(() => true, pool) { ParallelThreshold = 0 }.SortParallel(cloud, m, parallel);
            Assert.Equal(serial, parallel);
        }
    }

    [Fact]
    public void ParallelOrderOfOneCrowdedBucketIsTheIndexOrder()
    {
        GSRenderer.SplatData[] cloud = Cloud(Enumerable.Repeat(new Vector3(1f, 2f, 3f), 5000).ToArray());
        // One far splat gives the model a depth range, so the other 4999 share bucket 0 while
        // index 4000 goes last. Pieces of that bucket handled by different workers must join up in
        // index order.
        cloud[4000].position = new Vector3(1f, 2f, 100f);
        var parallel = Identity(cloud.Length);
        new SplatSorter(() => true, EightWorkers) { ParallelThreshold = 0 }.SortParallel(cloud, Row2(0f, 0f, 1f), parallel);
        Assert.Equal(SerialOrder(cloud, Row2(0f, 0f, 1f)), parallel);
        Assert.Equal(4000u, parallel[^1]);
    }

    [Fact]
    public void AMovingCameraResorts()
    {
        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MainThread, b_init = true };
        GSRenderer.SplatData[] cloud = RandomCloud(2000, 3);
        var order = Identity(cloud.Length);
        // The two views look along z and along x, a quarter turn apart, far beyond what the skip
        // test tolerates.
        Matrix4x4 front = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        Matrix4x4 side = Camera(new Vector3(30f, 0f, 0f), Quaternion.Euler(0f, -90f, 0f));

        Assert.True(sorter.ThrottledSort(front, cloud, cloud.Length, order));
        Assert.Equal(SerialOrder(cloud, front), order);
        Assert.True(sorter.ThrottledSort(side, cloud, cloud.Length, order));
        Assert.Equal(SerialOrder(cloud, side), order);
        // Guards the test itself: if both views gave the same order, the check above could pass
        // without a second sort.
        Assert.NotEqual(SerialOrder(cloud, front), order);
        Assert.Equal(side, sorter.lastViewProj);
    }

    [Fact]
    public void MainThreadModeSortsAfterLoadThenOnlyWhenTheViewTurns()
    {
        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MainThread, b_init = true };
        GSRenderer.SplatData[] cloud = RandomCloud(500, 5);
        var order = Identity(cloud.Length);
        Matrix4x4 still = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);

        // b_init forces this first sort and is cleared by it; from here on the view decides.
        Assert.True(sorter.ThrottledSort(still, cloud, cloud.Length, order));
        Assert.False(sorter.b_init);
        Assert.Equal(SerialOrder(cloud, still), order);

        // Same view: returns early, the order is not touched and the last matrix stays.
        order.AsSpan().Fill(7);
        // The camera moves without turning. That shifts all depths by the same amount, so the
        // order along the view axis stays valid and the sort can be skipped.
        Matrix4x4 moved = Camera(new Vector3(5f, -3f, -10f), Quaternion.identity);
        Assert.False(sorter.ThrottledSort(moved, cloud, cloud.Length, order));
        Assert.All(order, v => Assert.Equal(7u, v));
        Assert.Equal(still, sorter.lastViewProj);
        // viewProj takes the matrix of each call, while lastViewProj keeps the one last sorted
        // for. Later turns are thus measured against the sorted view, and small turns add up
        // instead of being skipped one by one.
        Assert.Equal(moved, sorter.viewProj);

        // A fresh load forces a sort even with the camera where it was.
        sorter.b_init = true;
        Assert.True(sorter.ThrottledSort(still, cloud, cloud.Length, order));
        Assert.Equal(SerialOrder(cloud, still), order);
    }

    /// <summary>
    /// The limit lies between the sums for 5 and 6 degrees: 1 + 2 * 0.9962 = 2.9924 passes as
    /// unchanged, 1 + 2 * 0.9945 = 2.9890 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    [InlineData(0f, true)]
    [InlineData(90f, false)]
    public void SkipTestToleratesSmallTurns(float degrees, bool unchanged)
    {
        // Symmetric perspective camera turned about one axis: the sum of row cosines is 1 + 2 cos θ.
        Matrix4x4 before = Camera(new Vector3(0f, 1f, -5f), Quaternion.identity);
        // The eye also moves by 3 along x, which must not affect the answer, as the test compares
        // directions.
        Matrix4x4 after = Camera(new Vector3(3f, 1f, -5f), Quaternion.Euler(0f, degrees, 0f));
        Assert.Equal(unchanged, SplatSorter.ViewUnchanged(after, before));

        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MainThread, b_init = true };
        GSRenderer.SplatData[] cloud = RandomCloud(50, 1);
        var order = Identity(cloud.Length);
        // This call sorts because b_init is set and records the first view; without it the next
        // call would have nothing to compare with.
        sorter.ThrottledSort(before, cloud, cloud.Length, order);
        Assert.Equal(!unchanged, sorter.ThrottledSort(after, cloud, cloud.Length, order));
    }

    /// <summary>
    /// Before any sort the last view is the default matrix, whose zero rows have no direction. They
    /// must not pass as a match, or the first sort would be skipped.
    /// </summary>
    [Fact]
    public void FirstCallWithNoLastViewSorts() =>
        Assert.False(SplatSorter.ViewUnchanged(Camera(Vector3.zero, Quaternion.identity), default));

    [Fact]
    public void MultiThreadModeSortsOnEveryCall()
    {
        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MultiThread };
        GSRenderer.SplatData[] cloud = RandomCloud(3000, 8);
        var order = Identity(cloud.Length);
        Matrix4x4 m = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        for (int call = 0; call < 2; call++)
        {
            // Wiping the order before each call shows that the second call sorts again although
            // the view is the same and b_init was not set.
            order.AsSpan().Fill(0);
            Assert.True(sorter.ThrottledSort(m, cloud, cloud.Length, order));
            Assert.Equal(SerialOrder(cloud, m), order);
        }
    }

    [Theory]
    [InlineData(GSRenderer.SortType.MultiThreadADD)]
    [InlineData((GSRenderer.SortType)7)]
    public void BackgroundModeKeepsTheOldOrderUntilTheSortEnds(GSRenderer.SortType mode)
    {
        // The closed gate holds the background sort open, so the calls made during it can be
        // checked without relying on timing.
        using var gate = new ManualResetEventSlim(false);
        var sorter = new SplatSorter(() => true) { NowSortType = mode, BackgroundGate = gate };
        GSRenderer.SplatData[] cloud = RandomCloud(4000, 9);
        var order = Identity(cloud.Length);
        Matrix4x4 front = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        Matrix4x4 side = Camera(new Vector3(30f, 0f, 0f), Quaternion.Euler(0f, -90f, 0f));

        Assert.False(sorter.ThrottledSort(front, cloud, cloud.Length, order));
        Assert.True(sorter.IsBackgroundSortRunning);
        // A call during a running sort returns false and leaves the order and lastViewProj alone,
        // so the caller keeps drawing with the old order.
        Assert.False(sorter.ThrottledSort(front, cloud, cloud.Length, order));
        Assert.Equal(Identity(cloud.Length), order);
        Assert.Equal(default, sorter.lastViewProj);

        // The gate must open before the wait, because the sort cannot end while it is closed.
        gate.Set();
        sorter.WaitForBackgroundSort();
        Assert.True(sorter.HasCompletedBackgroundSort);
        // This call passes the side view but delivers the order sorted for the front view, the one
        // given when the sort began. The result is handed over once, after which the completed
        // flag drops.
        Assert.True(sorter.ThrottledSort(side, cloud, cloud.Length, order));
        Assert.Equal(SerialOrder(cloud, front), order);
        Assert.False(sorter.HasCompletedBackgroundSort);

        // The next call starts the next sort, with that call's view; a value outside the named modes does the same.
        gate.Reset();
        Assert.False(sorter.ThrottledSort(side, cloud, cloud.Length, order));
        gate.Set();
        sorter.WaitForBackgroundSort();
        // Handing over a result does not start another sort, so nothing is waiting on the gate
        // when it is disposed at the end.
        Assert.True(sorter.ThrottledSort(side, cloud, cloud.Length, order));
        Assert.Equal(SerialOrder(cloud, side), order);
    }

    [Theory]
    [InlineData(4000, true)]
    [InlineData(4000, false)]
    public void BackgroundModeAnswersInTheSameRhythmWhetherItSortsInlineOrNot(int n, bool inline)
    {
        // The limit is exclusive: n + 1 = 4001 makes 4000 splats sort inside the call, and 0 makes
        // no cloud small enough. Callers must see the same sequence of answers either way.
        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MultiThreadADD, BackgroundInlineBelow = inline ? n + 1 : 0 };
        GSRenderer.SplatData[] cloud = RandomCloud(n, 10);
        var order = Identity(n);
        Matrix4x4 front = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        Matrix4x4 side = Camera(new Vector3(30f, 0f, 0f), Quaternion.Euler(0f, -90f, 0f));

        // The call that starts a sort never uploads; once it has ended, the next call does, and the one after starts again.
        Assert.False(sorter.ThrottledSort(front, cloud, n, order));
        sorter.WaitForBackgroundSort();
        Assert.True(sorter.HasCompletedBackgroundSort);
        Assert.Equal(1, sorter.CompletedBackgroundSorts);
        Assert.True(sorter.ThrottledSort(side, cloud, n, order));
        Assert.Equal(SerialOrder(cloud, front), order);
        // The recorded matrix is that of the delivering call, not the front view the order was
        // sorted for.
        Assert.Equal(side, sorter.lastViewProj);
        Assert.False(sorter.ThrottledSort(side, cloud, n, order));
        sorter.WaitForBackgroundSort();
        Assert.True(sorter.ThrottledSort(side, cloud, n, order));
        Assert.Equal(SerialOrder(cloud, side), order);
        Assert.Equal(2, sorter.CompletedBackgroundSorts);
    }

    [Fact]
    public void BackgroundModeStartsNothingInAnEditingHost()
    {
        // With the delegate returning false, background mode starts no sort, yet it answers true
        // and records the view, so the caller uploads the order as it stands.
        var sorter = new SplatSorter(() => false) { NowSortType = GSRenderer.SortType.MultiThreadADD };
        GSRenderer.SplatData[] cloud = RandomCloud(100, 2);
        var order = Identity(cloud.Length);
        Matrix4x4 m = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        Assert.True(sorter.ThrottledSort(m, cloud, cloud.Length, order));
        Assert.False(sorter.IsBackgroundSortRunning);
        Assert.Equal(Identity(cloud.Length), order);
        Assert.Equal(m, sorter.lastViewProj);
    }

    /// <summary>
    /// The cases are an empty cloud, a count that differs from the cloud's length, and an order
    /// array that is too short. Each skips the sort but still returns true and records the view.
    /// The nines show that no entry was written.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 4, 5)]
    [InlineData(5, 5, 4)]
    public void NothingToSortStillReachesTheUpload(int splats, int count, int orderLength)
    {
        var sorter = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MultiThread };
        GSRenderer.SplatData[] cloud = RandomCloud(splats, 4);
        var order = new uint[orderLength];
        order.AsSpan().Fill(9);
        Matrix4x4 m = Camera(Vector3.zero, Quaternion.identity);
        Assert.True(sorter.ThrottledSort(m, cloud, count, order));
        Assert.All(order, v => Assert.Equal(9u, v));
        Assert.Equal(m, sorter.lastViewProj);
    }

    [Theory]
    [InlineData(3f, 4f, -7f, 20f, 30f)]
    [InlineData(-50f, 0f, 9f, -60f, 200f)]
    public void ASplatAtTheOriginHasKeyZero(float ex, float ey, float ez, float pitch, float yaw)
    {
        var sorter = new SplatSorter(() => true);
        // The matrix's translation is left out of the key, so the origin gets 0 wherever the
        // camera stands. Translation adds the same amount to each depth and cannot change the
        // order.
        sorter.SortSerial(Cloud(Vector3.zero), Camera(new Vector3(ex, ey, ez), Quaternion.Euler(pitch, yaw, 0f)), new uint[1]);
        Assert.Equal((0f, 0f), (sorter.minDepth, sorter.maxDepth));
    }

    [Fact]
    public void ModelMatrixEntersTheKeys()
    {
        // A model turned half round about y, seen by a camera looking along +z: its largest local z now comes first.
        Matrix4x4 p = Matrix4x4.Perspective(60f, 1f, 0.3f, 100f);
        // Puts the camera at z = -10 looking along +z. Unturned, the splats are 11, 13 and 12
        // away, giving 0, 2, 1; the half turn makes them 9, 7 and 8 away, giving 1, 2, 0.
        Matrix4x4 v = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.Translate(new Vector3(0f, 0f, 10f));
        Matrix4x4 model = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 180f, 0f), Vector3.one);
        GSRenderer.SplatData[] cloud = Cloud(new(0, 0, 1), new(0, 0, 3), new(0, 0, 2));
        Assert.Equal([0u, 2u, 1u], SerialOrder(cloud, SplatSorter.ViewProjection(p, v, Matrix4x4.identity)));
        Assert.Equal([1u, 2u, 0u], SerialOrder(cloud, SplatSorter.ViewProjection(p, v, model)));
    }

    [Fact]
    public void ClearedSorterSortsAgain()
    {
        var sorter = new SplatSorter(() => true);
        GSRenderer.SplatData[] cloud = RandomCloud(1000, 12);
        Matrix4x4 m = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        var order = new uint[cloud.Length];
        sorter.SortSerial(cloud, m, order);
        // Clearing between sorts must not change results: the parallel sort after it has to
        // rebuild what it needs and match the earlier serial order.
        sorter.Clear();
        var again = new uint[cloud.Length];
        sorter.SortParallel(cloud, m, again);
        Assert.Equal(order, again);

        // Records rewritten in place are taken up once the owner says so.
        (cloud[0].position, cloud[1].position) = (cloud[1].position, cloud[0].position);
        // The array is the same object with the same length after the swap, so the sorter has to
        // be told that its contents changed. The fresh sorter in SerialOrder reads the new
        // positions and gives the expected order.
        sorter.InvalidatePositions();
        sorter.SortSerial(cloud, m, again);
        Assert.Equal(SerialOrder(cloud, m), again);
    }

    [Fact]
    public void SortingAgainAllocatesNothing()
    {
        GSRenderer.SplatData[] cloud = RandomCloud(20_000, 6);
        var order = Identity(cloud.Length);
        var sorter = new SplatSorter(() => true);
        Matrix4x4 m = Camera(new Vector3(0f, 0f, -30f), Quaternion.identity);
        // Both paths run once before measuring, so that their working buffers exist at this size.
        sorter.SortSerial(cloud, m, order);
        sorter.SortParallel(cloud, m, order);

        // The counter covers the calling thread alone, so allocations on worker threads do not
        // show in it. It counts up and is not lowered by a collection, which makes the difference
        // reliable.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            // Alternating the two paths shows that neither drops or resizes the buffers the other
            // needs.
            sorter.SortSerial(cloud, m, order);
            sorter.SortParallel(cloud, m, order);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
