/*
 * Posts one load request on entry and waits for the answer message that carries the same sign. It
 * does not call Finish, so it listens until the state is left, and a further answer with that sign
 * overwrites the variables and raises the event again.
 */
using NorvexVR.Engine;

/// <summary>Asks the GLB loader for a model and takes the answer of its sign: object and clip names, then <see cref="LoadGlbObjectDone"/>.</summary>
public class GetUrlToGlbObject : MessageListenerAction
{
    public SharedString Glb_url = new();
    public SharedString Glb_sign = new();
    public SharedString Glb_Format = new();
    public SharedObject Glb_LoadTransform = new();
    public SharedBool Glb_isScene = new();
    public SharedBool Glb_isSyncLoad = new();
    public SharedBool GlbAutoPlay = new();
    public SharedBool GlbAutoInit = new();
    public SharedObject Load_GlbSceneObject = new();
    public SharedStringArray Load_GlbAnimationClips = new();
    public StateEvent LoadGlbObjectDone = new();

    public override void OnEnter()
    {
        var request = new WsGlbMediaFile
        {
            url = Glb_url.Value, sign = Glb_sign.Value, isscene = Glb_isScene.Value,
            format = string.IsNullOrEmpty(Glb_Format.Value) ? "glb" : Glb_Format.Value,
            LoadTrasform = HeldObject(Glb_LoadTransform)?.transform,
            isasyn = Glb_isSyncLoad.Value, autoinit = GlbAutoInit.Value, autoplay = GlbAutoPlay.Value,
        };
        // Registered before the request is posted, so that a quick answer finds the listener in
        // place.
        AddListener(VrDispMessageType.LoadGlbModelsDone.ToString(), LoadGlbModelsDone, immediate: true);
        MessageDispatcher.Post(VrDispMessageType.LoadGlbModels.ToString(), this, request, 0f);
    }

    public override void OnExit() => RemoveListener(VrDispMessageType.LoadGlbModelsDone.ToString(), LoadGlbModelsDone, immediate: true);

    public void LoadGlbModelsDone(IMessage rMessage)
    {
        if (rMessage.Data is not GlbSceneObjectFile result)
        {
            IgnoreData(rMessage, "a GlbSceneObjectFile");
            return;
        }
        // Answers to other requests arrive under the same message name. The sign is compared with
        // the variable's present value, not the one posted, so Glb_sign has to stay unchanged
        // until the answer is in.
        if (!SameText(result.sign, Glb_sign.Value)) return;
        Load_GlbSceneObject.Value = AsSceneObject(result.glbobj);
        Load_GlbAnimationClips.SetValues(result.clips);
        Raise(LoadGlbObjectDone);
    }
}
