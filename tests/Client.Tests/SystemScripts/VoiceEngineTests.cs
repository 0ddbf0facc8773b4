/*
 * Drives the room panel's microphone and loudspeaker buttons and checks their effect on the
 * recorder and on the voice frames sent over the room socket. The constructor adds the voice
 * components to the finished client and starts recording outgoing frames before the room is
 * entered. The test then runs through one visit in order, comparing frame counts, labels and the
 * recorder's state after each switch.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

public sealed class VoiceEngineTests : SystemScriptsTest
{
    readonly VRRecordVoiceMicController recorder;

    public VoiceEngineTests() : base(NetworkState.Standalone, "--mic", "tone")
    {
        var voice = new SceneObject("Voice");
        EngineObject.KeepAcrossSceneLoads(voice);
        voice.AddComponent<GME>();
        recorder = voice.AddComponent<VRRecordVoiceMicController>();
        // The recorder is not to start by itself, so a later micConnected shows that entering the
        // room started it.
        recorder.initStart = false;
        recorder.PublicAudioSorce = voice.AddComponent<AudioSource>();
        voice.AddComponent<VRPlaySoundController>();
        Host.Step(1);
        Listen(nameof(WsMessageType.SendVRVoice));
    }

    /// <summary>
    /// Counts from construction onwards and never resets, so silence is proven by comparing two
    /// readings.
    /// </summary>
    int Frames => DataOf(nameof(WsMessageType.SendVRVoice)).Count();

    [Fact]
    public void The_panels_switches_drive_the_frames_over_the_room_socket()
    {
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Assert.True(Pump(() => recorder.micConnected), "the voice engine did not start the recorder");
        Assert.True(recorder.PlaySound);
        Assert.True(Things.nowRoomVoiceUpEnabled);
        // Ten frames pass so that a recorder sending while the microphone is off would be caught.
        Host.Step(10);
        Assert.Equal(0, Frames);
        Assert.Equal("Microphone: off", Label("Mic"));

        Click("Mic");
        Assert.Equal("Microphone: on", Label("Mic"));
        // Sound and frames need some time to build up, so the test waits for two frames before it
        // looks at the last one.
        Assert.True(Pump(() => Frames >= 2), "no voice frames after the microphone was switched on");
        var frame = Assert.IsType<WsVoiceFrame>(DataOf(nameof(WsMessageType.SendVRVoice)).Last());
        Assert.Equal(("me", 1, 11025), (frame.id, frame.ch, frame.fr));
        Assert.InRange(Things.nowMicVol, 30, 150);

        Click("Mic");
        // Click has already stepped a frame, so anything sent during the switch is part of this
        // baseline.
        int sent = Frames;
        Host.Step(20);
        Assert.Equal(sent, Frames);
        Assert.Equal(0, Things.nowMicVol);
        Assert.Equal("Microphone: off", Label("Mic"));

        Click("Speaker");
        Assert.False(recorder.PlaySound);
        Assert.Equal("Loudspeaker: off", Label("Speaker"));
        // The same button switches back, which shows that it toggles and does not merely turn the
        // sound off.
        Click("Speaker");
        Assert.True(recorder.PlaySound);

        Click("Leave");
        Assert.True(Pump(() => Logged("HotFix_Project: at the home menu")));
        Assert.False(recorder.micConnected);
    }
}
