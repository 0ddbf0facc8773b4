using NorvexVR.Engine;

/// <summary>
/// One per scene: hides the spectator camera's preset marks, shows them between
/// <see cref="VrDispMessageType.CameraScreenSettingBegin"/> and a choice, and sets the camera to the scene's start
/// mark (or the user's view) when the scene starts.
/// </summary>
public class PCScreenCameraSceneController : Behaviour
{
    /// <summary>The object carrying the scene's start mark; optional.</summary>
    public SceneObject? startCameraMark;
    public SceneObject[] CamScreenmarks = [];
    /// <summary>The mark last chosen.</summary>
    public PCScreenCameraMark? lastmark;

    PCScreenCameraMark? freeMark;
    bool listening;

    protected override void Start()
    {
        ShowMarks(false);
        if (!IsAlive(mStaticThings.I)) return;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CameraScreenSetFree), OnSetFree, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CameraScreenSettingBegin), OnBegin, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CameraScreenSettingEnd), OnEnd, immediate: true);
        listening = true;
        var start = IsAlive(startCameraMark) ? startCameraMark!.GetComponent<PCScreenCameraMark>() : null;
        if (start is not null) lastmark = start;
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSceneStart), this, start ?? FreeMark(), 0f);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CameraScreenSetFree), OnSetFree, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CameraScreenSettingBegin), OnBegin, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CameraScreenSettingEnd), OnEnd, immediate: true);
        listening = false;
    }

    /// <summary>A mark standing for the user's current view, kept inactive under this controller.</summary>
    PCScreenCameraMark FreeMark()
    {
        if (IsAlive(freeMark)) return freeMark!;
        var so = new SceneObject("FreeCameraMark");
        so.SetActive(false);
        so.transform.SetParent(transform, false);
        freeMark = so.AddComponent<PCScreenCameraMark>();
        freeMark.near = 0.3f;
        freeMark.far = 1000f;
        freeMark.isfree = true;
        return freeMark;
    }

    void OnSetFree(IMessage m)
    {
        if (m.Data is not true) return;
        var mark = IsAlive(lastmark) ? lastmark! : FreeMark();
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSettingEnd), this, mark, 0f);
    }

    void OnBegin(IMessage m) => ShowMarks(true);

    void OnEnd(IMessage m)
    {
        lastmark = m.Data as PCScreenCameraMark;
        ShowMarks(false);
    }

    void ShowMarks(bool on)
    {
        foreach (var mark in CamScreenmarks)
            if (IsAlive(mark)) mark.SetActive(on);
    }
}
