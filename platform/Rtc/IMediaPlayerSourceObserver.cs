namespace Agora.Rtc;

/// <summary>Events of a media player's source, on the main thread; a class with an empty default per event.</summary>
public abstract class IMediaPlayerSourceObserver
{
    public virtual void OnPlayerEvent(MEDIA_PLAYER_EVENT eventCode, long elapsedTime, string message) { }
    public virtual void OnMetaData(byte[] data, int length) { }
    public virtual void OnPlayBufferUpdated(long playCachedBuffer) { }
    public virtual void OnPreloadEvent(string src, PLAYER_PRELOAD_EVENT @event) { }
    public virtual void OnCompleted() { }
    public virtual void OnAgoraCDNTokenWillExpire() { }
    public virtual void OnPlayerSrcInfoChanged(SrcInfo from, SrcInfo to) { }
    public virtual void OnPlayerInfoUpdated(PlayerUpdatedInfo info) { }
    public virtual void OnAudioVolumeIndication(int volume) { }
}
