using NorvexVR.Engine;

/// <summary>
/// Takes each loaded GLB result: sign, object, scene flag, clip names and the object of its load transform,
/// then raises <see cref="LoadGlbObjectDone"/>. With <see cref="OnlyGetKodGlb"/> results without a load
/// transform are ignored.
/// </summary>
public class RecieveGlbObjectLoad : MessageListenerAction
{
    public SharedString GlbSign = new();
    public SharedObject GlbSceneObject = new();
    public SharedObject LoadTransformObject = new();
    public SharedBool IsScene = new();
    public SharedStringArray GlbAnimationClips = new();
    public SharedBool OnlyGetKodGlb = new();
    public StateEvent LoadGlbObjectDone = new();

    public override void OnEnter() => AddListener(VrDispMessageType.LoadGlbModelsDone.ToString(), LoadGlbModelsDone);

    public override void OnExit() => RemoveListener(VrDispMessageType.LoadGlbModelsDone.ToString(), LoadGlbModelsDone);

    void LoadGlbModelsDone(IMessage rMessage)
    {
        if (rMessage.Data is not GlbSceneObjectFile result)
        {
            IgnoreData(rMessage, "a GlbSceneObjectFile");
            return;
        }
        var loadTransform = result.LoadTrasform is { } t && EngineObject.IsAlive(t) ? t.sceneObject : null;
        if (OnlyGetKodGlb.Value && loadTransform is null) return;
        GlbSign.Value = result.sign;
        GlbSceneObject.Value = AsSceneObject(result.glbobj);
        IsScene.Value = result.isscene;
        // the stored texts are replaced in place, without resizing or committing
        GlbAnimationClips.SetValues(result.clips);
        LoadTransformObject.Value = loadTransform;
        Raise(LoadGlbObjectDone);
    }
}
