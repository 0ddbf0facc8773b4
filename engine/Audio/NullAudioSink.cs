namespace NorvexVR.Engine;

/// <summary>Mixes in real time into nothing, when there is no output device: taps and clocks still run.</summary>
internal sealed class NullAudioSink : PacedAudioSink
{
    protected override void Consume(float[] block) { }
}
