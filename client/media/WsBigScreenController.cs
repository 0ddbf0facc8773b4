using NorvexVR.Engine;

/// <summary>
/// One per scene: gives the big screen the scene's start pose (locally, without telling the room) and shows
/// the placement marks between <see cref="VrDispMessageType.BigScreenStartAnchor"/> and
/// <see cref="VrDispMessageType.BigScreenEndAnchor"/>.
/// </summary>
public class WsBigScreenController : Behaviour
{
    /// <summary>The scene's start pose of the screen; its <see cref="BigScreenSelectController"/> gives the start curvature.</summary>
    public Transform? StartBigScreen;
    public bool StartEnabled = true;
    public Transform[] ScreenMarks = [];

    bool listening;

    protected override void Start()
    {
        ShowMarks(false);
        if (!IsAlive(StartBigScreen)) return;
        var start = StartBigScreen!;
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenSetPos), this, new WsBigScreen
        {
            enabled = StartEnabled,
            angle = start.GetComponent<BigScreenSelectController>()?.ScreenAngle ?? 0,
            position = start.position,
            rotation = start.rotation,
            scale = start.lossyScale,
        }, 0f);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenStartAnchor), OnStartAnchor, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenEndAnchor), OnEndAnchor, immediate: true);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenStartAnchor), OnStartAnchor, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenEndAnchor), OnEndAnchor, immediate: true);
        listening = false;
    }

    void OnStartAnchor(IMessage m) => ShowMarks(true);

    void OnEndAnchor(IMessage m) => ShowMarks(false);

    void ShowMarks(bool on)
    {
        foreach (var mark in ScreenMarks)
            if (IsAlive(mark)) mark.sceneObject.SetActive(on);
    }
}
