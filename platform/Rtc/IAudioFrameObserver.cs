namespace Agora.Rtc;

/// <summary>
/// Raw audio frames of a channel, called on the engine's audio callback thread. The result goes back to the
/// engine; a class with a default per method, not an interface.
/// </summary>
public abstract class IAudioFrameObserver
{
    public virtual bool OnRecordAudioFrame(string channelId, AudioFrame audioFrame) => true;
    public virtual bool OnPlaybackAudioFrame(string channelId, AudioFrame audio_frame) => true;
    public virtual bool OnMixedAudioFrame(string channelId, AudioFrame audio_frame) => true;
    public virtual bool OnPlaybackAudioFrameBeforeMixing(string channel_id, uint uid, AudioFrame audio_frame) => false;
    public virtual bool OnPlaybackAudioFrameBeforeMixing(string channel_id, string uid, AudioFrame audio_frame) => false;
}
