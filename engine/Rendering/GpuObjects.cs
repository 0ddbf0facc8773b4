namespace NorvexVR.Engine;

/// <summary>
/// Live GPU objects by kind, for leak checks. With a window these are the objects the device created and has
/// not deleted yet. Without one nothing is uploaded; an asset made then counts from its creation as the object a
/// window would upload for it, until it is destroyed (or uploaded after all, when it moves to the first count).
/// </summary>
internal static class GpuObjects
{
    const int Kinds = 4;
    static readonly int[] uploaded = new int[Kinds];
    static readonly int[] prospective = new int[Kinds];

    /// <summary>Live objects of the kind: uploaded ones plus those assets made without a window stand for.</summary>
    public static int Live(GpuObjectKind kind) => Volatile.Read(ref uploaded[(int)kind]) + Volatile.Read(ref prospective[(int)kind]);

    /// <summary>Objects the open device holds.</summary>
    public static int Uploaded(GpuObjectKind kind) => Volatile.Read(ref uploaded[(int)kind]);

    /// <summary>All kinds at once, in <see cref="GpuObjectKind"/> order.</summary>
    public static int[] Snapshot()
    {
        var s = new int[Kinds];
        for (int i = 0; i < Kinds; i++) s[i] = Live((GpuObjectKind)i);
        return s;
    }

    internal static void Created(GpuObjectKind kind) => Interlocked.Increment(ref uploaded[(int)kind]);

    internal static void Deleted(GpuObjectKind kind, int count = 1) => Interlocked.Add(ref uploaded[(int)kind], -count);

    /// <summary>Counts an asset made while no window is open; returns the flag the asset keeps.</summary>
    internal static bool Expect(GpuObjectKind kind)
    {
        if (GraphicsDevice.Current is not null) return false;
        Interlocked.Increment(ref prospective[(int)kind]);
        return true;
    }

    /// <summary>Drops an asset's expected object (it was destroyed, or got a real one); clears its flag.</summary>
    internal static void Unexpect(GpuObjectKind kind, ref bool flag)
    {
        if (!flag) return;
        flag = false;
        Interlocked.Decrement(ref prospective[(int)kind]);
    }
}
