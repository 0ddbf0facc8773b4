namespace NorvexVR.Engine;

/// <summary>Keeps every block; nothing mixes until a test calls <see cref="AudioMixer.Step"/>.</summary>
internal sealed class SteppedAudioSink : AudioSink
{
    readonly List<float> samples = [];

    public override bool WaitForRoom(CancellationToken stop) => !stop.IsCancellationRequested;

    public override void Write(float[] block)
    {
        lock (samples) samples.AddRange(block);
    }

    /// <summary>Interleaved stereo mixed since the last call.</summary>
    public float[] Take()
    {
        lock (samples)
        {
            var all = samples.ToArray();
            samples.Clear();
            return all;
        }
    }
}
