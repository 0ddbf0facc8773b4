using Agora.Rtc;
using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>Overrides every media-player event and records each call.</summary>
public class AllPlayerEvents : IMediaPlayerSourceObserver
{
    public readonly List<(string Hook, object?[] Args)> Calls = [];
    /// <summary>The hook that throws on its next call.</summary>
    public string? FailNext;

    public override void OnPlayerEvent(MEDIA_PLAYER_EVENT eventCode, long elapsedTime, string message) => Hooks.Record(this, "OnPlayerEvent", [eventCode, elapsedTime, message]);
    public override void OnMetaData(byte[] data, int length) => Hooks.Record(this, "OnMetaData", [data, length]);
    public override void OnPlayBufferUpdated(long playCachedBuffer) => Hooks.Record(this, "OnPlayBufferUpdated", [playCachedBuffer]);
    public override void OnPreloadEvent(string src, PLAYER_PRELOAD_EVENT @event) => Hooks.Record(this, "OnPreloadEvent", [src, @event]);
    public override void OnCompleted() => Hooks.Record(this, "OnCompleted", []);
    public override void OnAgoraCDNTokenWillExpire() => Hooks.Record(this, "OnAgoraCDNTokenWillExpire", []);
    public override void OnPlayerSrcInfoChanged(SrcInfo from, SrcInfo to) => Hooks.Record(this, "OnPlayerSrcInfoChanged", [from, to]);
    public override void OnPlayerInfoUpdated(PlayerUpdatedInfo info) => Hooks.Record(this, "OnPlayerInfoUpdated", [info]);
    public override void OnAudioVolumeIndication(int volume) => Hooks.Record(this, "OnAudioVolumeIndication", [volume]);
}
