namespace NorvexVR.Platform.Mocap;

/// <summary>A stream of captured poses, read on the main thread.</summary>
public interface IMotionCaptureSource
{
    /// <summary>The pose at <paramref name="time"/> seconds from the start, or none before data has arrived.</summary>
    MotionCaptureFrame? Read(double time);
}

/// <summary>The capture source of this machine: none unless a suit, a recording or a generator is attached.</summary>
public static class MotionCapture
{
    public static IMotionCaptureSource? Source { get; set; }

    public static bool IsPresent => Source is not null;
}
