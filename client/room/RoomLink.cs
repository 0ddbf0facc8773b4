using Com.Message;
using FrameWork;
using NorvexVR.Engine;
using DispatchMessage = NorvexVR.Engine.IMessage;
using IMessage = Google.Protobuf.IMessage;

namespace NorvexVR.Client.Room;

/// <summary>
/// What the two room sockets share: the GUI ids of <see cref="MsgEnum_SocketIO"/>, the room requests served by
/// <typeparamref name="TSend"/>, the connection flags, the connect confirmation, the delay answer and leaving
/// the room. <see cref="SocketIOConnect"/> talks to a room server; <see cref="StandaloneNetwork"/> plays one.
/// </summary>
public abstract class RoomLink<TSend> : MsgHandler where TSend : IRoomSend
{
    /// <summary>Whether the send-to-all request of typed changes goes out.</summary>
    public bool IsSendAllEnabled = true;
    public bool isauthfaild;
    /// <summary>Start the voice room when the scripts confirm the connection.</summary>
    public bool isSocketOpenConnectVoice;
    public bool checkheartmark;
    public int rechecknum;
    /// <summary>When the last delay probe was sent (local time; the delay itself is measured on the engine's clock).</summary>
    public DateTime sendtime;

    private bool subscribed;

    protected static SocketIOData Data => GameDataManager.socketIOData;

    protected static mStaticThings Things => mStaticThings.I ?? throw new InvalidOperationException("mStaticThings is not created");

    /// <summary>Seconds on the engine's clock; NaN before the first probe.</summary>
    protected abstract double ProbeSentAt { get; }

    /// <summary>Whether this socket serves the ids and requests now.</summary>
    protected virtual bool Serving => true;

    // No removal on disable: the ids then belong to whichever handler registered last.
    protected override void OnEnable() => InitMsg(typeof(MsgEnum_SocketIO));

    protected override void Start() => SubscribeRequests();

    protected override void OnDestroy()
    {
        // A destroyed component must not be called by the dispatcher.
        if (!subscribed)
            return;
        foreach (string request in RoomRequests<TSend>.Names)
            MessageDispatcher.RemoveListener(request, OnRequest, immediate: true);
        subscribed = false;
    }

    public override void HandleMsg(int msgId, object data)
    {
        if (!Serving)
            return;
        object? only = (data as OneParamMsg)?.data1;
        switch ((MsgEnum_SocketIO)msgId)
        {
            case MsgEnum_SocketIO.SetConnectReady:
                SetConnectReady();
                break;
            case MsgEnum_SocketIO.setCheckMarkOK:
                setCheckMarkOK();
                break;
            case MsgEnum_SocketIO.SendNewAvatar:
                if (data is TwoParamMsg { data1: bool fromSdk, data2: bool linked })
                    AnnounceAvatar(fromSdk, linked);
                else if (TSend.TakesMissingRecords)
                    AnnounceAvatar(false, false);
                break;
            case MsgEnum_SocketIO.mRecieveCheckDelay:
                mRecieveCheckDelay();
                break;
            case MsgEnum_SocketIO.SetAuthFaild:
                if (only is string || TSend.TakesMissingRecords)
                    SetAuthFaild(only as string ?? "");
                break;
            case MsgEnum_SocketIO.SendMsg:
                if (only is IMessage message)
                    SendRoomMessage(message);
                break;
            case MsgEnum_SocketIO.SendWsAvatar:
                if (only is WsAvatarFrameJian || TSend.TakesMissingRecords)
                    SendOwnFrame(only as WsAvatarFrameJian);
                break;
            case MsgEnum_SocketIO.ConnectOfflineSocketIO:
                ConnectOfflineSocketIO();
                break;
            case MsgEnum_SocketIO.ConnectSocketIO:
                if (only is bool voice)
                    ConnectSocketIO(voice);
                break;
            case MsgEnum_SocketIO.DisConeectTemp:
                DisConeectTemp();
                break;
            case MsgEnum_SocketIO.DisConnectSocketIO:
                DisConnectSocketIO();
                break;
        }
    }

    public abstract void ConnectSocketIO(bool connectVoice);

    public abstract void ConnectOfflineSocketIO();

    public abstract void SetAuthFaild(string text);

    public abstract void DisConeectTemp();

    public abstract void DisConnectSocketIO();

    /// <summary>The heartbeat mark: an answer arrived since the last check.</summary>
    public virtual void setCheckMarkOK()
    {
        checkheartmark = true;
        rechecknum = 0;
    }

    /// <summary>The scripts confirm the connection: starts the voice room when asked, then posts RoomConnected.</summary>
    public void SetConnectReady()
    {
        mStaticThings things = Things;
        if (isSocketOpenConnectVoice && !isauthfaild)
        {
            RoomServices.Neighbours.InitGME(things.nowRoomGMEappID ?? "", (things.nowRoomGMEroomID ?? "") + things.nowRoomGMEroomExID,
                things.nowRoomGMEappKey ?? "", things.nowRoomGMETxtEnabled);
            isSocketOpenConnectVoice = false;
        }
        if (!isauthfaild)
            Post(nameof(VrDispMessageType.RoomConnected), things.nowRoomServerUrl);
    }

    /// <summary>A delay probe was answered: reports the seconds since it was sent (0 when none was).</summary>
    public void mRecieveCheckDelay()
    {
        setCheckMarkOK();
        double sent = ProbeSentAt;
        float delay = double.IsNaN(sent) ? 0f : (float)Math.Max(0, Time.realtimeSinceStartupAsDouble - sent);
        Data.delaytime = delay;
        Post(nameof(VrDispSocketioEvent.GetDelayTime), delay);
    }

    /// <summary>Empties the member registries and removes every member avatar.</summary>
    public void ClearWsAvatar()
    {
        RoomServices.Avatars.ClearAvatars();
        mStaticThings.DynClientAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
    }

    /// <summary>A channel change with reconnect: connect again, now to the channel just set.</summary>
    internal abstract void ReconnectToChannel();

    /// <summary>Id 803: announce the own avatar as a new member.</summary>
    protected abstract void AnnounceAvatar(bool fromSdk, bool hasLinkedScene);

    /// <summary>Id 807: the own compact frame.</summary>
    protected abstract void SendOwnFrame(WsAvatarFrameJian? frame);

    /// <summary>Id 806: a room message for the server; the in-app room has none.</summary>
    protected virtual void SendRoomMessage(IMessage message)
    {
    }

    /// <summary>This socket's own part of leaving, done before RoomDisConnected is posted.</summary>
    protected abstract void ForgetConnection();

    protected void SubscribeRequests()
    {
        if (subscribed)
            return;
        foreach (string request in RoomRequests<TSend>.Names)
            MessageDispatcher.AddListener(request, OnRequest, immediate: true);
        subscribed = true;
    }

    /// <summary>Leaves the room: the flags, the offline room and the member registries, then RoomDisConnected.</summary>
    protected void LeaveRoom()
    {
        mStaticThings things = Things;
        Data.isonline = false;
        Data.isinroom = false;
        if (Data.IsOnOffline)
        {
            Post(nameof(VrDispMessageType.RoomConnectedClose), things.nowRoomServerUrl);
            Data.IsOnOffline = false;
            things.isAdmin = false;
        }
        ClearWsAvatar();
        things.WsAvatarIsReady = false;
        ForgetConnection();
        Post(nameof(VrDispMessageType.RoomDisConnected), things.nowRoomServerUrl);
    }

    protected void Post(string name, object? data) => MessageDispatcher.Post(name, this, data);

    private void OnRequest(DispatchMessage request) => RoomRequests<TSend>.Handle(this, request);
}
