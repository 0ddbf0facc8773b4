namespace NorvexVR.Engine;

/// <summary>A behaviour whose <c>OnAudioFilterRead(float[] data, int channels)</c> sees a block on the audio thread, with its call bound once.</summary>
internal readonly record struct AudioTap(Behaviour Behaviour, Action<Behaviour, float[], int> Call);
