using NorvexVR.Engine;

/// <summary>Starts a video player on <see cref="ContorlObj"/> showing on <see cref="RenderObj"/>; waits while the global state is absent.</summary>
public class SetVRVideoPlayer : PostingAction
{
    public SharedObject ContorlObj = new();
    public SceneObject[] RenderObj = [];
    public SharedString url = new();
    public SharedFloat vol = new();
    public SharedBool isloop = new();
    public SharedBool autostart = new();

    public override void OnEnter()
    {
        if (GlobalState is null) return;
        Send(VrDispMessageType.InitVideoPlayer, new CustomVideoPlayer
        {
            ContorlObj = HeldObject(ContorlObj), RenderObj = RenderObj, url = url.Value, vol = vol.Value, isloop = isloop.Value, autostart = autostart.Value,
        });
        Finish();
    }
}
