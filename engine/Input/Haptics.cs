namespace NorvexVR.Engine;

/// <summary>Controller vibration. There is no vibrating device on the desktop, so requests are recorded for tests and tools.</summary>
public static class Haptics
{
    static readonly List<HapticImpulse> recorded = [];

    /// <summary>Asks controller <paramref name="device"/> (0 left, 1 right) to vibrate; amplitude is clamped to 0–1.</summary>
    public static void SendImpulse(int device, float amplitude, float duration)
    {
        recorded.Add(new HapticImpulse(device, Mathf.Clamp01(amplitude), Math.Max(0f, duration), Time.time));
        if (recorded.Count > 1024) recorded.RemoveAt(0);
    }

    public static void StopAll(int device) => recorded.Add(new HapticImpulse(device, 0f, 0f, Time.time));

    /// <summary>The requests so far, oldest first (the latest 1,024).</summary>
    public static IReadOnlyList<HapticImpulse> Recorded => recorded;

    public static void ClearRecorded() => recorded.Clear();
}
