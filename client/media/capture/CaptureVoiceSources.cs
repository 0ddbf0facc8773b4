using NorvexVR.Engine;

/// <summary>What the capture needs from the room-voice source: found or added on the capture's object, subscribed to feed a stream.</summary>
internal interface ICaptureVoiceSources
{
    /// <summary>Finds or adds the room-voice source on the capture's object, subscribed to feed stream <paramref name="stream"/>.</summary>
    Behaviour? StartRemote(FfmpegCaptureCommand capture, int stream, bool mute);

    void StopRemote(Behaviour remote);
}

/// <summary>The capture's seam to the room-voice source, filled by that source's own code.</summary>
internal static class CaptureVoiceSources
{
    public static ICaptureVoiceSources? Current { get; set; }
}
