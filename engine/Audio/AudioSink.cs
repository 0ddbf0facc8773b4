namespace NorvexVR.Engine;

/// <summary>Where the mixer's blocks go. Opened, written and closed on the mixer's thread.</summary>
internal abstract class AudioSink : IDisposable
{
    /// <summary>Prepares the output; false when it cannot be had (the mixer then falls back to nothing).</summary>
    public virtual bool Open() => true;

    /// <summary>Waits until the next block is due; false when <paramref name="stop"/> was cancelled.</summary>
    public abstract bool WaitForRoom(CancellationToken stop);

    /// <summary>Takes one block of interleaved stereo at the output rate.</summary>
    public abstract void Write(float[] block);

    public virtual void Dispose() { }
}
