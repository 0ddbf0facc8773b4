using NorvexVR.Engine;

/// <summary>
/// A seat in a scene whose occupant is the same for every member of the room: changes go to the room and the
/// occupant changes when the room relays them back.
/// </summary>
public class AvatarChairMark : Behaviour
{
    public string? ChairID = "";
    public string? AvatarID = "";
    public float SitEnableDistance = 2f;
    public SceneObject? ForwardTransform;
    public string? SyncAvatarSitChairMsg = "SyncAvatarSitChairMsg";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(ChairID))
            ChairID = sceneObject.name;
    }

    protected override void OnEnable() =>
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveCChangeObj), SyncAvatarSit, immediate: true);

    protected override void OnDisable() =>
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveCChangeObj), SyncAvatarSit, immediate: true);

    public bool IsEmpty() => string.IsNullOrEmpty(AvatarID);

    /// <summary>
    /// Sends the seat change: <paramref name="avatarid"/> sits down, or the empty text leaves the seat. A member
    /// seats or unseats only itself, and takes no seat another member holds; the room admin may do either.
    /// </summary>
    public void SetAvatarSitOnChair(string? avatarid)
    {
        string next = avatarid ?? "";
        if (!MaySend(next))
        {
            Debug.LogWarning("Chair change refused: " + next + " chairid " + ChairID);
            return;
        }
        MessageDispatcher.Post(nameof(WsMessageType.SendCChangeObj), "", new WsCChangeInfo
        {
            a = SyncAvatarSitChairMsg,
            b = ChairID,
            c = next,
        });
    }

    bool MaySend(string next)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is not null && (things.sadmin || things.isAdmin))
            return true;
        string? me = things?.mAvatarID;
        if (string.IsNullOrEmpty(me))
            return false;
        if (next.Length == 0)
            return AvatarID == me;
        return next == me && (IsEmpty() || AvatarID == me);
    }

    /// <summary>Takes a relayed seat change for this seat; a seat held by one member is not handed to another.</summary>
    public void SyncAvatarSit(IMessage message)
    {
        if (message.Data is not WsCChangeInfo change || change.a != SyncAvatarSitChairMsg || change.b != ChairID)
            return;
        string next = change.c ?? "";
        if (IsEmpty())
        {
            if (next.Length > 0)
                Debug.Log("Chair SitOn Avatar = " + next + " chairid " + change.b);
        }
        else if (next.Length == 0)
            Debug.Log("Chair StandUp Avatar = " + AvatarID + " chairid " + change.b);
        else if (next != AvatarID)
            return;
        AvatarID = next;
    }
}
