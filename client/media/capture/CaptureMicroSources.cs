using NorvexVR.Engine;
using static MixedAudioProviderManager;

/// <summary>The capture's microphone and room-voice sources: found or added on the capture's object.</summary>
internal sealed class CaptureMicroSources : ICaptureVoiceSources
{
    /// <summary>Gives the capture these sources.</summary>
    public static void Install() => CaptureVoiceSources.Current = new CaptureMicroSources();

    public Behaviour? StartLocal(FfmpegCaptureCommand capture)
    {
        var micro = capture.GetComponent<LocalMicro>() ?? capture.sceneObject.AddComponent<LocalMicro>();
        micro.Initialized();
        return micro;
    }

    public void StopLocal(Behaviour micro)
    {
        if (micro is LocalMicro m && EngineObject.IsAlive(m)) m.OnClickEndBtn();
    }

    public float[]? MicroData(Behaviour micro, int length) => micro is LocalMicro m ? m.GetData(length) : null;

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

    public float[]? Mix(float[]? block, int channels, int length, float[]? other, int otherChannels, int otherLength, int otherSamples) =>
        CombineData3(
        [
            new AudioData { data = block, channels = channels, Length = length, samples = channels > 0 ? length / channels : 0 },
            new AudioData { data = other, channels = otherChannels, Length = otherLength, samples = otherSamples },
        ]);
}
