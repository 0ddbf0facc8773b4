using Agora.Rtc;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Capture;

public sealed class RemoteMicroTests : CoreStateTest
{
    static byte[] Pcm(params short[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(2 * i), values[i]);
        return bytes;
    }

    [Fact]
    public void BlocksBecomeFloatsWithTheirChannels()
    {
        var (values, channels) = RemoteMicro.Convert(Pcm(16384, -32768, 32767, 0))!.Value;
        Assert.Equal(2, channels);
        Assert.Equal([0.5f, -1f, 32767 / 32768f, 0f], values);

        var frame = RemoteMicro.Convert(new AudioFrame { channels = 1, RawBuffer = Pcm(-16384, 8192, 1) })!.Value;
        Assert.Equal(1, frame.Channels);
        Assert.Equal([-0.5f, 0.25f, 1 / 32768f], frame.Values);

        Assert.Equal(960, RemoteMicro.Convert(new byte[1920])!.Value.Values.Length);
        Assert.Equal(2, RemoteMicro.Convert(new byte[5])!.Value.Values.Length);
        Assert.Null(RemoteMicro.Convert("not sound"));
        Assert.Null(RemoteMicro.Convert(null));
        Assert.Null(RemoteMicro.Convert(new AudioFrame { channels = 0, RawBuffer = new byte[4] }));
    }

    [Fact]
    public void APostedBlockReachesTheCaptureStreamAndItsLogLineWaitsForTheFrame()
    {
        var so = new SceneObject("Capture");
        var capture = so.AddComponent<FfmpegCaptureCommand>();
        capture.ExecuteOnStart = false;
        var remote = so.AddComponent<RemoteMicro>();
        remote.StreamId = 3;
        remote.Capture = capture;
        remote.InitData();
        remote.InitData();
        Host.Step();
        Assert.Equal(1, MessageDispatcher.ListenerCount(AudioCaptureObserver.OnRecordAudioRawDataPlayback));

        MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, new byte[1920], 0f);
        MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, "ignored", 0f);
        MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, new byte[1920], 0f);

        Assert.Equal(1920, capture.AudioQueue(3)!.Appended);
        lock (remote.QueueAc) Assert.Equal(2, remote.QueueAc.Count);
        Host.Step();
        lock (remote.QueueAc) Assert.Single(remote.QueueAc);
        Host.Step();
        lock (remote.QueueAc) Assert.Empty(remote.QueueAc);

        // a block posted on another thread arrives too
        var other = new Thread(() => MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, new byte[1920], 0f));
        other.Start();
        other.Join();
        Host.Step();
        Assert.Equal(2880, capture.AudioQueue(3)!.Appended);

        remote.Stop();
        Assert.Equal(0, MessageDispatcher.ListenerCount(AudioCaptureObserver.OnRecordAudioRawDataPlayback));
        MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, new byte[1920], 0f);
        Assert.Equal(2880, capture.AudioQueue(3)!.Appended);
    }

    [Fact]
    public void WaitingLogLinesStayBounded()
    {
        var remote = new SceneObject("Capture").AddComponent<RemoteMicro>();
        remote.InitData();
        for (int i = 0; i < RemoteMicro.MaxQueued + 50; i++)
            MessageDispatcher.Post(AudioCaptureObserver.OnRecordAudioRawDataPlayback, null, new byte[8], 0f);
        lock (remote.QueueAc) Assert.Equal(RemoteMicro.MaxQueued, remote.QueueAc.Count);
        remote.Stop();
    }

    [Fact]
    public void TheCapturesVoiceSourceIsFoundOrAddedOnItsObject()
    {
        var so = new SceneObject("Capture");
        var capture = so.AddComponent<FfmpegCaptureCommand>();
        capture.ExecuteOnStart = false;
        ICaptureVoiceSources sources = new CaptureMicroSources();

        var remote = (RemoteMicro)sources.StartRemote(capture, 2, true)!;
        var again = sources.StartRemote(capture, 4, false);

        Assert.Same(remote, again);
        Assert.Same(remote, so.GetComponent<RemoteMicro>());
        Assert.Equal((4, false, capture), (remote.StreamId, remote.Mute, remote.Capture));
        Assert.Equal(1, MessageDispatcher.ListenerCount(AudioCaptureObserver.OnRecordAudioRawDataPlayback));

        sources.StopRemote(remote);
        Assert.Equal(0, MessageDispatcher.ListenerCount(AudioCaptureObserver.OnRecordAudioRawDataPlayback));
    }
}
