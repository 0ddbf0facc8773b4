using NorvexVR.Engine;

/// <summary>The capture's room-voice source: found or added on the capture's object.</summary>
internal sealed class CaptureMicroSources : ICaptureVoiceSources
{
    /// <summary>Gives the capture this source.</summary>
    public static void Install() => CaptureVoiceSources.Current = new CaptureMicroSources();

    public Behaviour? StartRemote(FfmpegCaptureCommand capture, int stream, bool mute)
    {
        var remote = capture.GetComponent<RemoteMicro>() ?? capture.sceneObject.AddComponent<RemoteMicro>();
        remote.StreamId = stream;
        remote.Capture = capture;
        remote.Mute = mute;
        remote.InitData();
        return remote;
    }

    public void StopRemote(Behaviour remote)
    {
        if (remote is RemoteMicro r) r.Stop();
    }
}
