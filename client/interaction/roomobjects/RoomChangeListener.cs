using NorvexVR.Engine;

/// <summary>
/// Common part of the room controllers: listens to pointing, clicks and relayed object changes from start to
/// destruction, and posts a change to the room.
/// </summary>
public abstract class RoomChangeListener : Behaviour
{
    protected override void Start() => Listen();

    /// <summary>Takes <paramref name="colored"/>'s colour as the start colour, then listens as <see cref="Start"/> does.</summary>
    protected void StartTinted(SceneObject? colored, out Color start)
    {
        start = ColorOf(colored);
        Listen();
    }

    void Listen()
    {
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveChangeObj), OnChange, immediate: true);
        MessageDispatcher.AddListener(VRPointObjEventType.VRPointEnter.ToString(), OnEnter, immediate: true);
        MessageDispatcher.AddListener(VRPointObjEventType.VRPointExit.ToString(), OnExit, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.VRCommitButtonClick.ToString(), OnClick, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveChangeObj), OnChange, immediate: true);
        MessageDispatcher.RemoveListener(VRPointObjEventType.VRPointEnter.ToString(), OnEnter, immediate: true);
        MessageDispatcher.RemoveListener(VRPointObjEventType.VRPointExit.ToString(), OnExit, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.VRCommitButtonClick.ToString(), OnClick, immediate: true);
    }

    /// <summary>The object whose pointing this controller follows.</summary>
    protected abstract SceneObject? PointedObject { get; }

    protected abstract void SetPointed(bool pointed);

    protected abstract void Click();

    protected abstract void Apply(WsChangeInfo change);

    /// <summary>Posts a change of the pointed object to the room.</summary>
    protected static void Send(string? name, string kind, string changenum) =>
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), null, new WsChangeInfo
        {
            id = mStaticThings.I?.mAvatarID,
            name = name,
            kind = kind,
            changenum = changenum,
        });

    protected static Color ColorOf(SceneObject? obj) =>
        obj?.GetComponent<Renderer>()?.material?.color ?? Color.white;

    /// <summary>Shows pointing on <paramref name="colored"/>: <paramref name="enter"/> while pointed, else <paramref name="start"/>; gives <paramref name="pointed"/> back.</summary>
    protected static bool Tint(SceneObject? colored, bool pointed, Color enter, Color start)
    {
        SetColor(colored, pointed ? enter : start);
        return pointed;
    }

    protected static void SetColor(SceneObject? obj, Color color)
    {
        Material? material = obj?.GetComponent<Renderer>()?.material;
        if (material is not null)
            material.color = color;
    }

    void OnEnter(IMessage message)
    {
        if (IsMine(message.Data))
            SetPointed(true);
    }

    void OnExit(IMessage message)
    {
        if (IsMine(message.Data))
            SetPointed(false);
    }

    void OnClick(IMessage message) => Click();

    bool IsMine(object? data) => data is SceneObject obj && IsAlive(PointedObject) && ReferenceEquals(obj, PointedObject);

    protected virtual void OnChange(IMessage message)
    {
        if (message.Data is not WsChangeInfo change)
            return;
        if (change.id == mStaticThings.I?.mAvatarID)
            return;
        if (!IsAlive(PointedObject) || (change.name ?? "") != PointedObject!.name)
            return;
        Apply(change);
    }
}
