using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// The number of this instance among several on one machine: the one named by "--instance N" when it is
/// free, else the first free one. A slot is an exclusively locked file, held until the process ends.
/// </summary>
internal static class InstanceSlot
{
    internal const int MaxInstances = 64;
    const string Option = "--instance";
    static readonly object gate = new();
    static FileStream? held;
    static int heldIndex = -1;
    static string? heldFolder;

    public static string LockFolder(string persistent) => Path.Combine(persistent, "instanceLocks");

    public static string LockPath(string persistent, int index) =>
        Path.Combine(LockFolder(persistent), index.ToString(CultureInfo.InvariantCulture) + ".lock");

    /// <summary>Takes a slot (or returns the one already held) in the persistent folder given.</summary>
    public static int Acquire(string persistent, string[] args)
    {
        lock (gate)
        {
            if (held is not null && heldFolder == persistent) return heldIndex;
            ReleaseLocked();
            Directory.CreateDirectory(LockFolder(persistent));
            int? wanted = Requested(args);
            if (wanted is int w)
            {
                if (TryTake(persistent, w)) return heldIndex;
                Debug.LogError("Instance " + w.ToString(CultureInfo.InvariantCulture) + " is already running; taking the first free instance number");
            }
            for (int i = 0; i < MaxInstances; i++)
                if (TryTake(persistent, i)) return heldIndex;
            Debug.LogError("No free instance number below " + MaxInstances.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
    }

    /// <summary>Gives the slot back (tests; a process gives it back when it ends).</summary>
    public static void Release()
    {
        lock (gate) ReleaseLocked();
    }

    static void ReleaseLocked()
    {
        held?.Dispose();
        held = null;
        heldIndex = -1;
        heldFolder = null;
    }

    static bool TryTake(string persistent, int index)
    {
        try
        {
            held = new FileStream(LockPath(persistent, index), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            heldIndex = index;
            heldFolder = persistent;
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    internal static int? Requested(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (args[i] == Option && i + 1 < args.Length) value = args[i + 1];
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal)) value = args[i][(Option.Length + 1)..];
            if (value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < MaxInstances) return n;
        }
        return null;
    }
}
