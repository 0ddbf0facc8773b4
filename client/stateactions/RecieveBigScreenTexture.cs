/*
 * Listens from OnEnter to OnExit for three message types and turns each into a texture value
 * followed by an event. Shown and updated pictures share Picture, which reads the file path from
 * the message's sender and the texture from its data. Video frames bring no path and raise the
 * same event as a newly shown picture.
 */
using NorvexVR.Engine;

/// <summary>Takes the big screen's pictures (with their file path) and video frames into <see cref="wsTexture"/> and raises an event for each.</summary>
public class RecieveBigScreenTexture : MessageListenerAction
{
    public SharedTexture wsTexture = new();
    public SharedString wsTexturePath = new();
    public StateEvent RecieveTextureEvent = new();
    public StateEvent UpdateTextureEvent = new();

    public override void OnEnter()
    {
        AddListener(VrDispMessageType.BigScreenShowImage.ToString(), BigScreenShowImage);
        AddListener(VrDispMessageType.BigScreenUpdateImage.ToString(), BigScreenUpdateImage);
        AddListener(VrDispMessageType.BigScreenShowVideoFrame.ToString(), BigScreenShowVideoFrame);
    }

    public override void OnExit()
    {
        RemoveListener(VrDispMessageType.BigScreenShowImage.ToString(), BigScreenShowImage);
        RemoveListener(VrDispMessageType.BigScreenUpdateImage.ToString(), BigScreenUpdateImage);
        RemoveListener(VrDispMessageType.BigScreenShowVideoFrame.ToString(), BigScreenShowVideoFrame);
    }

    void BigScreenShowImage(IMessage rMessage) => Picture(rMessage, RecieveTextureEvent);

    void BigScreenUpdateImage(IMessage rMessage) => Picture(rMessage, UpdateTextureEvent);

    void Picture(IMessage rMessage, StateEvent raise)
    {
        // An absent sender passes and sets the path to null; a sender of another type drops the
        // whole message, leaving path and texture as they were.
        if (rMessage.Sender is not (string or null))
        {
            WarnOnce("sender", $"'{rMessage.Type}' came from {rMessage.Sender!.GetType().Name} where a file path was expected; ignored");
            return;
        }
        wsTexturePath.Value = (string?)rMessage.Sender;
        wsTexture.Value = As2D(rMessage.Data);
        Raise(raise);
    }

    void BigScreenShowVideoFrame(IMessage rMessage)
    {
        // wsTexturePath keeps the last picture's path here.
        wsTexture.Value = As2D(rMessage.Data);
        Raise(RecieveTextureEvent);
    }

    /// <summary>
    /// Other data or a destroyed texture gives null, and the callers still raise their event.
    /// </summary>
    static Texture2D? As2D(object? data) => data is Texture2D t && EngineObject.IsAlive(t) ? t : null;
}
