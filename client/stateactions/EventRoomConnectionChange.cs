/*
 * Chooses on entry between reporting ready without listening, reporting not ready when there is no
 * global state, and following the connection messages. OnExit has listeners to remove in the last
 * case alone.
 */
using NorvexVR.Engine;

/// <summary>
/// Keeps <see cref="IsRoomConnectReady"/> and raises <see cref="ChangeReady"/> or <see cref="ChangeUnReady"/>
/// as the room connects and disconnects. With <see cref="ByPass"/> it reports ready at once and listens to nothing.
/// </summary>
public class EventRoomConnectionChange : MessageListenerAction
{
    public SharedBool ByPass = new();
    public SharedBool IsRoomConnectReady = new();
    public StateEvent ChangeReady = new();
    public StateEvent ChangeUnReady = new();

    /// <summary>
    /// True from the registration of the two listeners until OnExit removes them. OnExit goes by
    /// this flag and not by ByPass, whose value may have changed in between.
    /// </summary>
    bool listening;

    public override void OnEnter()
    {
        listening = false;
        if (ByPass.Value)
        {
            IsRoomConnectReady.Value = true;
            Raise(ChangeReady);
            return;
        }
        var state = GlobalState;
        if (state is null)
        {
            IsRoomConnectReady.Value = false;
            return;
        }
        // Takes over the present state without an event: entering while already connected sets the
        // variable to true, but ChangeReady waits for the next RoomConnected message.
        IsRoomConnectReady.Value = state.WsAvatarIsReady;
        listening = true;
        AddListener(VrDispMessageType.RoomConnected.ToString(), RoomConnected);
        AddListener(VrDispMessageType.RoomDisConnected.ToString(), RoomDisConnected);
    }

    public override void OnExit()
    {
        if (!listening) return;
        listening = false;
        RemoveListener(VrDispMessageType.RoomConnected.ToString(), RoomConnected);
        RemoveListener(VrDispMessageType.RoomDisConnected.ToString(), RoomDisConnected);
    }

    void RoomConnected(IMessage rMessage)
    {
        IsRoomConnectReady.Value = true;
        Raise(ChangeReady);
    }

    void RoomDisConnected(IMessage rMessage)
    {
        IsRoomConnectReady.Value = false;
        Raise(ChangeUnReady);
    }
}
