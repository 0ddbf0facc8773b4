using Agora.Rtc;
using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>Overrides every audio-frame method and records each call; each answers the opposite of its default.</summary>
public class AllAudioFrames : IAudioFrameObserver
{
    public readonly List<(string Hook, object?[] Args)> Calls = [];
    /// <summary>The hook that throws on its next call.</summary>
    public string? FailNext;

    public override bool OnRecordAudioFrame(string channelId, AudioFrame audioFrame)
    {
        Hooks.Record(this, "OnRecordAudioFrame", [channelId, audioFrame]);
        return false;
    }
    public override bool OnPlaybackAudioFrame(string channelId, AudioFrame audio_frame)
    {
        Hooks.Record(this, "OnPlaybackAudioFrame", [channelId, audio_frame]);
        return false;
    }
    public override bool OnMixedAudioFrame(string channelId, AudioFrame audio_frame)
    {
        Hooks.Record(this, "OnMixedAudioFrame", [channelId, audio_frame]);
        return false;
    }
    public override bool OnPlaybackAudioFrameBeforeMixing(string channel_id, uint uid, AudioFrame audio_frame)
    {
        Hooks.Record(this, "OnPlaybackAudioFrameBeforeMixing", [channel_id, uid, audio_frame]);
        return true;
    }
    public override bool OnPlaybackAudioFrameBeforeMixing(string channel_id, string uid, AudioFrame audio_frame)
    {
        Hooks.Record(this, "OnPlaybackAudioFrameBeforeMixing", [channel_id, uid, audio_frame]);
        return true;
    }
}
