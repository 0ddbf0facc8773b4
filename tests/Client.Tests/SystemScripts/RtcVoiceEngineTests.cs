/*
 * Enters a room with the voice engine selected and listens to it from a second engine joined to
 * the same channel through the shared local hub. The second member's playback buffers are
 * collected by an observer and judged by loudness and pitch before, during and after the
 * microphone is on. Sound runs in real time while the client runs on stepped frames, so the waits
 * for sound also sleep. Leaving the room must release the engine.
 */
using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The built-in scripts' voice room through the voice and video engine ("--voice rtc"), heard by a second member.</summary>
public sealed class RtcVoiceEngineTests : SystemScriptsTest
{
    /// <summary>
    /// The observer fills this list while the test reads it, so access goes through a lock on the
    /// list itself.
    /// </summary>
    readonly List<byte[]> heard = [];

    /// <summary>
    /// The voice components are added after the base constructor because they need its host, and
    /// their object is kept so that a scene load does not destroy it.
    /// </summary>
    public RtcVoiceEngineTests() : base(NetworkState.Standalone, "--mic", "tone", "--voice", "rtc")
    {
        var voice = new SceneObject("Voice");
        EngineObject.KeepAcrossSceneLoads(voice);
        voice.AddComponent<GME>();
        voice.AddComponent<AgoraScreenShareControllerForPC>();
        Host.Step(1);
    }

    sealed class Ears(List<byte[]> heard) : IAudioFrameObserver
    {
        public override bool OnPlaybackAudioFrame(string channelId, AudioFrame f)
        {
            lock (heard) heard.Add(f.RawBuffer);
            return true;
        }
    }

    /// <summary>
    /// Takes one 16-bit sample from every 4 bytes, which is the first of two interleaved channels,
    /// and scales it to -1..1. A stored 16384 becomes 0.5.
    /// </summary>
    float[] LastHeard(int frames)
    {
        lock (heard)
            return heard.TakeLast(frames).SelectMany(b => Enumerable.Range(0, b.Length / 4).Select(i => BitConverter.ToInt16(b, i * 4) / 32768f)).ToArray();
    }

    int HeardCount
    {
        get { lock (heard) return heard.Count; }
    }

    // the engine's sound runs in real time beside the stepped clock
    bool RealTime(Func<bool> done, int frames = 300)
    {
        // With 50 ms of sleep per round, 300 rounds allow at least 15 seconds.
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step(1);
            Thread.Sleep(50);
        }
        return done();
    }

    [Fact]
    public void The_room_talks_through_the_engine_and_the_microphone_switch_mutes_it()
    {
        var holder = AgoraScreenShareControllerForPC.Instance!;
        Click("Room0");
        Assert.True(Pump(() => holder.AgoraEngine is RtcEngine { IsJoined: true }), "the voice engine did not join the channel");
        var own = (RtcEngine)holder.AgoraEngine!;
        Assert.NotEqual(0u, own.Connection.localUid);
        Assert.True(Pump(() => Logged($"Voice engine: in channel {own.Connection.channelId} as {own.Connection.localUid}")));
        Assert.False(VRRecordVoiceMicController.Instatnce is { micConnected: true }, "the room socket's voice runs beside the engine");

        using var other = new RtcEngine(RtcLocalHub.Shared);
        other.Initialize(new RtcEngineContext());
        // The listener is muted so that it adds no sound of its own to the channel.
        other.MuteLocalAudioStream(true);
        other.RegisterAudioFrameObserver(new Ears(heard));
        Assert.Equal(0, other.JoinChannel("", own.Connection.channelId, "", 77));
        // Twenty buffers must have arrived first, otherwise the silence check would judge fewer,
        // or none at all.
        Assert.True(RealTime(() => HeardCount >= 20));
        Assert.True(Spectrum.Rms(LastHeard(20)) < 1e-3, "the microphone is heard before it was switched on");

        Click("Mic");
        Assert.True(RealTime(() => HeardCount >= 60 && Spectrum.Rms(LastHeard(20)) > 0.1), "the other member does not hear the microphone");
        // The test microphone plays a steady tone, so a peak near 440 Hz shows that this tone
        // arrived and not just any noise.
        Assert.InRange(Spectrum.PeakHz(LastHeard(40), 48000), 430, 450);
        Assert.True(RealTime(() => Things.nowMicVol > 0), "the own level did not reach the global state");

        Click("Mic");
        int from = HeardCount;
        // Sixty further buffers push those still under way at the switch out of the last twenty,
        // which are the ones measured.
        Assert.True(RealTime(() => HeardCount >= from + 60));
        Assert.True(Spectrum.Rms(LastHeard(20)) < 1e-3, "the microphone is still heard after it was switched off");
        Assert.Equal(0, Things.nowMicVol);

        Click("Leave");
        Assert.True(Pump(() => Logged("HotFix_Project: at the home menu")));
        Assert.Null(holder.AgoraEngine);
        // The holder has dropped its reference by now, so the engine kept from before is asked
        // whether it left the channel.
        Assert.False(own.IsJoined);
    }
}
