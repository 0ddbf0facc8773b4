using NorvexVR.Engine;

/// <summary>
/// What the capture needs from the microphone and room-voice sources and their mixing, filled by those
/// sources' own code: the capture finds or adds them on its object, reads microphone windows and mixes pieces.
/// </summary>
internal interface ICaptureVoiceSources
{
    /// <summary>Finds or adds the microphone source on the capture's object and starts it recording.</summary>
    Behaviour? StartLocal(FfmpegCaptureCommand capture);

    void StopLocal(Behaviour micro);

    /// <summary>Single-channel microphone values for a stereo block of <paramref name="length"/> values, or null.</summary>
    float[]? MicroData(Behaviour micro, int length);

    /// <summary>Finds or adds the room-voice source on the capture's object, subscribed to feed stream <paramref name="stream"/>.</summary>
    Behaviour? StartRemote(FfmpegCaptureCommand capture, int stream, bool mute);

    void StopRemote(Behaviour remote);

    /// <summary>The averaging mix of a block (piece 0) with a second piece (piece 1).</summary>
    float[]? Mix(float[]? block, int channels, int length, float[]? other, int otherChannels, int otherLength, int otherSamples);
}

/// <summary>The capture's seam to its voice sources.</summary>
internal static class CaptureVoiceSources
{
    public static ICaptureVoiceSources? Current { get; set; }
}
