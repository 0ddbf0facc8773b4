using NorvexVR.Engine;

namespace NorvexVR.Tests.Capture;

public sealed class LocalMicroTests : CoreStateTest
{
    readonly mStaticThings things;

    public LocalMicroTests()
    {
        things = NewStaticThings();
        things.MicEnabled = true;
    }

    public override void Dispose()
    {
        LocalMicro.devices = null;
        base.Dispose();
    }

    static LocalMicro WithSnapshot(float[]? snapshot)
    {
        var micro = new SceneObject("Capture").AddComponent<LocalMicro>();
        micro.isHaveMicrophone = true;
        micro.IsRecording = true;
        micro.dataFloat = snapshot;
        micro.copyData = snapshot is not null;
        return micro;
    }

    static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (float)i).ToArray();

    [Fact]
    public void WindowsWalkThroughTheSnapshotHalfABlockAtATime()
    {
        var micro = WithSnapshot(Ramp(48000));

        Assert.Equal(Ramp(1024), micro.GetData(2048));
        Assert.Equal(Ramp(2048)[1024..], micro.GetData(2048));
        Assert.Equal(Ramp(3072)[2048..], micro.GetData(2048));

        micro.dataFloat = Ramp(3000);
        micro.copyData = true;
        Assert.Equal(Ramp(1000), micro.GetData(2000));
        Assert.Equal(Ramp(2000)[1000..], micro.GetData(2000));
        Assert.Equal(Ramp(3000)[2000..], micro.GetData(2000));
        Assert.Null(micro.GetData(2000)); // at the end
        Assert.Null(micro.GetData(2000)); // past it
        Assert.Null(micro.GetData(2000)); // beyond it: the walk starts over
        Assert.Equal(Ramp(2000)[1000..], micro.GetData(2000));
    }

    [Fact]
    public void NothingIsHandedOutShortMutedOrWithTheMicrophoneOff()
    {
        Assert.Null(WithSnapshot(Ramp(48000)).GetData(3));
        Assert.Equal(2, WithSnapshot(Ramp(48000)).GetData(4)!.Length);
        Assert.Null(WithSnapshot(null).GetData(2048));

        var muted = WithSnapshot(Ramp(48000));
        muted.MuteMicrophone = true;
        Assert.Null(muted.GetData(2048));

        var off = WithSnapshot(Ramp(48000));
        things.MicEnabled = false;
        Assert.Null(off.GetData(2048));
    }

    [Fact]
    public void TheToneMicrophoneIsSnapshottedOnceASecond()
    {
        Microphone.Configure("tone");
        using var log = new LogCapture();
        var micro = new SceneObject("Capture").AddComponent<LocalMicro>();
        micro.Initialized();
        Host.Step();
        Assert.Contains("设备有麦克风:Tone 440 Hz", log.Texts(LogType.Log));
        Assert.True(micro.IsRecording);
        Assert.Equal((48000 * 60, 48000), (micro.cacheClip!.samples, micro.cacheClip.frequency));

        Assert.True(Host.StepUntil(() => micro.copyData, 30));
        var snapshot = micro.dataFloat!;
        Assert.InRange(snapshot.Length, 40000, 56000);
        Assert.InRange(Spectrum.PeakHz(snapshot, 48000), 437, 443);
        Assert.Equal(snapshot[..1024], micro.GetData(2048));

        micro.OnClickEndBtn();
        Host.Step();
        Assert.False(micro.IsRecording);
        Assert.Null(micro.GetData(2048));
    }

    [Fact]
    public void WithoutAMicrophoneNothingIsRecorded()
    {
        Microphone.Configure(Path.Combine(DataDir, "missing.wav"));
        using var log = new LogCapture();
        var micro = new SceneObject("Capture").AddComponent<LocalMicro>();
        micro.Initialized();
        Host.Step(15);

        Assert.Contains("设备没有麦克风", log.Texts(LogType.Log));
        Assert.False(micro.isHaveMicrophone);
        Assert.Null(micro.cacheClip);
        Assert.Null(micro.dataFloat);
        Assert.Null(micro.GetData(2048));
    }

    [Fact]
    public void AfterTheClipWrapsASnapshotReadsItsTailThenItsHead()
    {
        Microphone.Configure("tone");
        LocalMicro.devices = Microphone.devices;
        var clip = Microphone.Start(null, true, 60, 48000)!;
        Host.AdvanceClock(60.5);
        Host.Step();
        int now = Microphone.GetPosition(null);
        Assert.InRange(now, 24000, 30000);
        var whole = new float[clip.samples];
        clip.GetData(whole, 0);

        int position = clip.samples - 1000;
        var read = LocalMicro.GetRealAudioByPosFloat(clip, ref position);

        Assert.Equal(now, position);
        Assert.Equal(1000 + now, read.Length);
        Assert.Equal(whole[^1000..], read[..1000]);
        Assert.Equal(whole[..now], read[1000..]);
    }

    [Fact]
    public void PcmBytesAreClampedToTheSixteenBitRange()
    {
        Microphone.Configure("tone");
        LocalMicro.devices = Microphone.devices;
        Microphone.Start(null, true, 60, 48000);
        Host.Step();
        var clip = AudioClip.Create("given", 48000, 1, 48000, false);
        clip.SetData([1f, -1f, 0.5f, -0.5f, 0.00002f, -0.99999f, 1.5f], 0);

        int position = 0;
        var bytes = LocalMicro.GetRealAudioByPos(clip, ref position);

        Assert.Equal(Microphone.GetPosition(null) * 2, bytes.Length);
        short[] values = [.. Enumerable.Range(0, 7).Select(i => BitConverter.ToInt16(bytes, 2 * i))];
        Assert.Equal([32767, -32768, 16384, -16384, 0, -32767, 32767], values);
    }
}
