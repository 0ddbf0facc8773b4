/*
 * Handles requests from Start until OnDestroy; a repeated request for the same object reconfigures
 * the player already on it instead of adding a second.
 */
using NorvexVR.Engine;

/// <summary>Sets up a media player on the scene object a script names, from an InitVideoPlayer request.</summary>
public class VRSDKVideoPlayerController : Behaviour
{
    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(VrDispMessageType.InitVideoPlayer), OnInit, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.InitVideoPlayer), OnInit, immediate: true);

    void OnInit(IMessage m)
    {
        if (m.Data is not CustomVideoPlayer r || !IsAlive(r.ContorlObj)) return;
        var player = r.ContorlObj!.GetComponent<MediaPlayer>() ?? r.ContorlObj.AddComponent<MediaPlayer>();
        player.Loop = r.isloop;
        // A null url becomes an empty path, so a reused player does not keep the path of an
        // earlier request.
        player.Path = r.url ?? "";
        player.Volume = r.vol;
        player.RenderObjects = r.RenderObj;
        if (r.autostart) player.Play();
        else player.Prepare();
    }
}
