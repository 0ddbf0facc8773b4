/*
 * While the state is active, each video message sets the texture variable first and raises the
 * event second, so a reaction to the event reads the new value.
 */
using NorvexVR.Engine;

/// <summary>Takes the texture the big screen's video plays into and raises <see cref="RecieveTextureEvent"/>.</summary>
public class RecieveBigScreenVideoPlayer : MessageListenerAction
{
    public SharedTexture wsTexture = new();
    public StateEvent RecieveTextureEvent = new();

    public override void OnEnter() => AddListener(VrDispMessageType.BigScreenShowVideo.ToString(), BigScreenShowVideo);

    public override void OnExit() => RemoveListener(VrDispMessageType.BigScreenShowVideo.ToString(), BigScreenShowVideo);

    void BigScreenShowVideo(IMessage rMessage)
    {
        // Missing, destroyed or non-texture data clears the variable; the event follows all the
        // same.
        wsTexture.Value = rMessage.Data is Texture t && EngineObject.IsAlive(t) ? t : null;
        Raise(RecieveTextureEvent);
    }
}
