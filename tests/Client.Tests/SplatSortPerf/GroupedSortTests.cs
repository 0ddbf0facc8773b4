/*
 * Checks that the sort paths of SplatSorter agree on one order. The first class takes SortSerial
 * as the measure for the parallel and background sorts. The second class measures SortSerial
 * itself, and the parallel sort on large models, against a slow LINQ definition of the order.
 * Clouds come from seeded random numbers, so a failure repeats with the same data. Orders are
 * compared index by index, so splats that tie must also come out in input order.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Tests.SplatSortPerf;

public class GroupedSortTests
{
    /// <summary>
    /// One pool serves the sorts of this class; xUnit runs the tests of one class one after
    /// another, so two tests do not sort on it at once.
    /// </summary>
    static readonly SplatWorkerPool Workers = new(6);

    /// <summary>
    /// ToArray draws the positions in index order from one seeded generator, so the same n, seed
    /// and shape give the same cloud.
    /// </summary>
    static GSRenderer.SplatData[] Cloud(int n, int seed, Func<Random, int, Vector3> position)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, n).Select(i => new GSRenderer.SplatData { position = position(random, i) }).ToArray();
    }

    /// <summary>
    /// Sets the row that turns a position into its sort key, a·x + b·y + c·z as in Reference below;
    /// the other rows stay identity.
    /// </summary>
    static Matrix4x4 Row2(float a, float b, float c)
    {
        Matrix4x4 m = Matrix4x4.identity;
        (m.m20, m.m21, m.m22) = (a, b, c);
        return m;
    }

    /// <summary>
    /// A fresh sorter without a pool gives the expected order, so nothing left over in the sorter
    /// under test can leak into it.
    /// </summary>
    static uint[] Serial(GSRenderer.SplatData[] cloud, Matrix4x4 m)
    {
        var order = new uint[cloud.Length];
        new SplatSorter(() => true).SortSerial(cloud, m, order);
        return order;
    }

    public static TheoryData<string> Shapes => new() { "uniform", "one group", "two far clusters", "all equal", "some no number" };

    /// <summary>
    /// In "one group" the near keys reach 0.45 with c = 0.9 while the far one is 900, so they share
    /// the lowest 0.05 % of the range. The far splat needs n above 17, so the 5-splat cloud has
    /// none. The last arm serves "some no number": a NaN in x makes the whole key NaN.
    /// </summary>
    static Vector3 Shape(string shape, Random r, int i) => shape switch
    {
        "uniform" => new Vector3(r.NextSingle() * 8f - 4f, r.NextSingle() * 8f - 4f, r.NextSingle() * 8f - 4f),
        // Nearly every splat in the lowest group, one far away stretching the range.
        "one group" => i == 17 ? new Vector3(0f, 0f, 1000f) : new Vector3(0f, 0f, r.NextSingle() * 0.5f),
        // Only the first and last groups hold splats; all between stay empty.
        "two far clusters" => new Vector3(0f, 0f, (i % 2 == 0 ? -50f : 50f) + r.NextSingle()),
        "all equal" => new Vector3(1f, 2f, 3f),
        _ => i % 5 == 0 ? new Vector3(float.NaN, 0f, 0f) : new Vector3(0f, 0f, r.NextSingle()),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Grouped_parallel_order_equals_the_serial_order_as_the_model_changes_size(string shape)
    {
        // One sorter across models of changing size: its working arrays are regrown and reused between sorts.
        var sorter = new SplatSorter(() => true, Workers) { ParallelThreshold = 0, LearnFastest = false };
        Matrix4x4 m = Row2(0.2f, -0.3f, 0.9f);
        // The sizes shrink and grow again. Both runs at 70 000 use n as seed and so the same
        // cloud, which must sort alike before and after the small ones.
        foreach (int n in new[] { 70_000, 5, 300, 70_000, 131_073 })
        {
            GSRenderer.SplatData[] cloud = Cloud(n, n, (r, i) => Shape(shape, r, i));
            var order = new uint[n];
            sorter.SortParallel(cloud, m, order);
            Assert.Equal(Serial(cloud, m), order);
        }
        // The sorter must still work after Clear, so one more cloud is sorted with it.
        sorter.Clear();
        GSRenderer.SplatData[] last = Cloud(1000, 9, (r, i) => Shape(shape, r, i));
        var again = new uint[1000];
        sorter.SortParallel(last, m, again);
        Assert.Equal(Serial(last, m), again);
    }

    [Fact]
    public void Background_sorts_give_the_serial_order_at_every_size()
    {
        foreach (int n in new[] { 3, 40_000, 120_000 })
        {
            GSRenderer.SplatData[] cloud = Cloud(n, 3, (r, _) => Shape("uniform", r, 0));
            Matrix4x4 m = Row2(0.5f, 0.1f, -0.8f);
            var sorter = new SplatSorter(() => true, Workers) { NowSortType = GSRenderer.SortType.MultiThreadADD };
            var order = new uint[n];
            sorter.ThrottledSort(m, cloud, n, order);
            sorter.WaitForBackgroundSort();
            // The order is read only after the wait and after this second call has returned true;
            // the result of the first call is not checked.
            Assert.True(sorter.ThrottledSort(m, cloud, n, order));
            Assert.Equal(Serial(cloud, m), order);
        }
    }
}

public class SerialGroupedSortTests
{
    /// <summary>The plain definition: keys, their range, buckets, then a stable sort by bucket.</summary>
    static uint[] Reference(GSRenderer.SplatData[] cloud, float a, float b, float c)
    {
        int n = cloud.Length;
        var keys = new float[n];
        // A comparison with NaN is false, so NaN keys never enter the range.
        float min = float.MaxValue, max = -float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = cloud[i].position;
            float k = (a * p.x + b * p.y + c * p.z) * 4096f;
            // The key is cut to a whole number but the range keeps the uncut one. A lowest key of
            // 1.7 becomes 1, lands below min and is clamped into bucket 0.
            keys[i] = float.IsNaN(k) ? k : (int)k;
            if (k < min) min = k;
            if (k > max) max = k;
        }
        float inv = 65536f / (max - min);
        // One bucket holds everything when the range is zero, when it is so small that the factor
        // overflows, or when only NaN keys exist and max − min is negative infinity.
        bool flat = !(max - min > 0f) || float.IsInfinity(inv);
        // OrderBy is stable, so equal buckets keep input order. The highest key can reach 65536
        // and is clamped to 65535; a NaN converts to 0 or int.MinValue, and the clamp makes both
        // 0.
        return Enumerable.Range(0, n)
            .OrderBy(i => flat ? 0 : Math.Clamp((int)((keys[i] - min) * inv), 0, 65535))
            .Select(i => (uint)i).ToArray();
    }

    [Theory]
    [InlineData(10_000, "uniform")]
    [InlineData(300_000, "uniform")]
    [InlineData(300_001, "runs")]
    [InlineData(200_003, "some no number")]
    // Large models write the grouped entries line by line: groups that start and end inside a line, runs in one group.
    [InlineData(2_100_003, "uniform")]
    [InlineData(2_000_017, "runs")]
    public void Serial_order_is_the_stable_order_by_bucket_on_the_direct_and_the_grouped_path(int n, string shape)
    {
        GSRenderer.SplatData[] cloud = Shaped(n, shape);
        Matrix4x4 m = Matrix4x4.identity;
        (m.m20, m.m21, m.m22) = (0.3f, -0.2f, 0.9f);
        var order = new uint[n];
        new SplatSorter(() => true).SortSerial(cloud, m, order);
        Assert.Equal(Reference(cloud, 0.3f, -0.2f, 0.9f), order);
    }

    [Theory]
    // Groups of a few entries, shorter than the four counting tables taken in turn.
    [InlineData(7, "uniform")]
    [InlineData(1_001, "runs")]
    [InlineData(50_003, "some no number")]
    public void Grouped_serial_path_of_a_small_model_gives_the_stable_order_by_bucket(int n, string shape)
    {
        GSRenderer.SplatData[] cloud = Shaped(n, shape);
        Matrix4x4 m = Matrix4x4.identity;
        (m.m20, m.m21, m.m22) = (0.3f, -0.2f, 0.9f);
        var order = new uint[n];
        // With the limit at zero even seven splats take the grouped path.
        new SplatSorter(() => true) { DirectPlaceMax = 0 }.SortSerial(cloud, m, order);
        Assert.Equal(Reference(cloud, 0.3f, -0.2f, 0.9f), order);
    }

    [Theory]
    [InlineData(2_100_003, "uniform")]
    [InlineData(2_000_017, "runs")]
    public void Parallel_order_of_a_large_model_is_the_stable_order_by_bucket(int n, string shape)
    {
        GSRenderer.SplatData[] cloud = Shaped(n, shape);
        Matrix4x4 m = Matrix4x4.identity;
        (m.m20, m.m21, m.m22) = (0.3f, -0.2f, 0.9f);
        var order = new uint[n];
        new SplatSorter(() => true, new SplatWorkerPool(6)) { ParallelThreshold = 0, LearnFastest = false }.SortParallel(cloud, m, order);
        Assert.Equal(Reference(cloud, 0.3f, -0.2f, 0.9f), order);
    }

    static GSRenderer.SplatData[] Shaped(int n, string shape)
    {
        var random = new Random(n);
        var cloud = new GSRenderer.SplatData[n];
        // In "runs", i / 5000 is a whole-number division, so 5000 neighbours lie within 0.01 of
        // each other. At 2 000 017 splats z reaches 400, and one run spans less than two bucket
        // widths.
        for (int i = 0; i < n; i++)
            cloud[i].position = shape switch
            {
                // Runs of neighbours in one group, as captures store them.
                "runs" => new Vector3(0f, 0f, i / 5000 + random.NextSingle() * 0.01f),
                "some no number" => i % 7 == 0 ? new Vector3(float.NaN, 0f, 0f) : new Vector3(random.NextSingle(), 0f, random.NextSingle()),
                _ => new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f),
            };
        return cloud;
    }
}
