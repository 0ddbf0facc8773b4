/*
 * Keeps one websocket to the current room's server and does its work on the main thread.
 * ConnectSocketIO builds the URL and a SocketIOComponent, whose threads only queue what arrives:
 * words ("open", "close", "error") go to SocketMessages for LateUpdate, decoded frames go to
 * _queue for Update. A generation number ties each queued handler to its connection, so a
 * reconnect drops what is left of the old one. Outgoing messages meet in SendMsg, which drops them
 * while Data.isonline is false. A heartbeat timer starts reconnects when checkheartmark was not
 * set since its last check, and a probe thread or timer sends delay probes.
 */
using Com.Message;
using FrameWork;
using Google.Protobuf;
using NetSocket;
using NetSocket.Handler;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using Debug = NorvexVR.Engine.Debug;
using IMessage = Google.Protobuf.IMessage;

/// <summary>
/// The room link: connects the client to the room server of the current room, keeps the connection alive,
/// reconnects, turns requests into room messages and applies every received one on the main thread.
/// </summary>
public partial class SocketIOConnect : RoomLink<RoomSender>
{
    public static SocketIOConnect? Instance;

    public SocketIOComponent? socket;
    /// <summary>
    /// Holds the SocketIOComponent and is null when there is no socket. It is kept across scene
    /// loads, so it has to be destroyed explicitly, as DisConeectTemp does.
    /// </summary>
    public SceneObject? socketObj;
    /// <summary>
    /// Connection words from the socket's threads, guarded by socketMessagesLock; LateUpdate
    /// handles them in the order they were raised.
    /// </summary>
    public Queue<string> SocketMessages = new();
    /// <summary>
    /// True once this connection has been announced to the room. It keeps a second "open" from
    /// announcing again and holds back periodic probes until then; "close", "error" and a
    /// disconnect reset it.
    /// </summary>
    public bool sendedready;
    /// <summary>
    /// Read once, in Start: changing it afterwards does not switch between the probe thread and the
    /// timer.
    /// </summary>
    public bool bUseThreadSendDelay = true;
    /// <summary>
    /// True from the start of a connect until a disconnect or ForgetConnection. While both it and
    /// Data.Isreconnecting are false, CheckHeart neither counts misses nor reconnects.
    /// </summary>
    public bool SocketConnectionMark;
    /// <summary>Lets addresses without a scheme use plain "ws://" for hosts other than loopback (development only).</summary>
    public static bool AllowPlainWebSocket;

    private readonly object socketMessagesLock = new();
    /// <summary>
    /// Decoded frames waiting for the main thread, each with the generation of the connection it
    /// came in on. The receive thread adds and Update drains, both under a lock on the queue
    /// itself.
    /// </summary>
    private readonly Queue<(int Generation, IMessageHandler Handler)> _queue = new();
    // Handlers taken from _queue and not yet run; main thread only.
    private readonly Queue<(int Generation, IMessageHandler Handler)> draining = new();
    private readonly RoomEncoder encoder = new();
    /// <summary>
    /// Guards the single encoder, which the main thread and the probe thread both use, and keeps
    /// encoding and handing over to the socket one step.
    /// </summary>
    private readonly object sendLock = new();
    private readonly ManualResetEventSlim probeStop = new(false);
    private readonly TimerManager ownTimers = new();
    /// <summary>
    /// Engine time of the last probe, stored as the bits of a double so that the probe thread can
    /// write it and another thread read it atomically. It is NaN until the first probe.
    /// </summary>
    private long sendStamp = BitConverter.DoubleToInt64Bits(double.NaN);
    /// <summary>
    /// Number of the current connection. Connecting, going offline, disconnecting and leaving all
    /// raise it, some paths twice; only equality with a remembered value matters, not the step.
    /// </summary>
    private volatile int generation;
    private Thread? probeThread;
    /// <summary>
    /// The timer delegates are kept in fields because a timer is cleared by the delegate it was
    /// started with.
    /// </summary>
    private Action? heartTimer;
    private Action? delayTimer;
    private Action? connectTimeout;

    /// <summary>
    /// Uses the game manager's timers when there is one; without it the link's own timers serve,
    /// and FixedUpdate drives them.
    /// </summary>
    private TimerManager Timers => GameManager.instance?.timerManager ?? ownTimers;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        SubscribeRequests();
        heartTimer = CheckHeart;
        // The first check comes after 2 seconds, the later ones every CheckHeartTime (8 seconds
        // without a game manager). An "open" word restarts this schedule.
        StartHeartTimer(2f);
        if (bUseThreadSendDelay)
        {
            probeThread = new Thread(ProbeLoop) { IsBackground = true, Name = "SocketIOConnect delay probe" };
            probeThread.Start();
        }
        else
        {
            delayTimer = CheckDelayByWs;
            CheckDelayByWs();
            Timers.doLoop(Milliseconds(ProbePeriod), 0, delayTimer);
        }
    }

    protected override void Update() => UpdateMsgQuene();

    protected override void LateUpdate()
    {
        // Takes one word per frame, and handles it outside the lock so that the socket's threads
        // can go on queueing. An "error" followed by "close" therefore takes two frames, and the
        // second finds the link already offline and only logs.
        string? word = null;
        lock (socketMessagesLock)
        {
            if (SocketMessages.Count > 0)
                word = SocketMessages.Dequeue();
        }
        if (word != null)
            HandleSocketWord(word);
    }

    protected override void FixedUpdate()
    {
        if (GameManager.instance == null)
            ownTimers.update();
    }

    protected override void OnDestroy()
    {
        // Set wakes the probe thread from its wait at once, so it leaves its loop without sitting
        // out the pause. The thread is not joined.
        probeStop.Set();
        base.OnDestroy();
        // The timers may belong to the game manager and outlive this object, so its callbacks have
        // to be taken out here.
        ClearTimer(heartTimer);
        ClearTimer(delayTimer);
        ClearTimer(connectTimeout);
        // A newer link may have taken the static reference in its Awake; only the own one is
        // cleared.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Connects to the room server of <c>nowRoomServerUrl</c> and channel <c>nowRoomChID</c>.</summary>
    public override void ConnectSocketIO(bool connectVoice)
    {
        // DoConnectSocketIO overwrites socket and socketObj without closing them, so an existing
        // connection has to be dropped first.
        if (Data.isonline || socketObj != null)
            DisConeectTemp();
        isSocketOpenConnectVoice = connectVoice;
        if (GameManager.instance != null)
            GameManager.instance.ConnectSpaceVoice = connectVoice;
        DoConnectSocketIO();
    }

    /// <summary>Reconnects to the channel now set.</summary>
    public void ConnectChanelRoomByChID() => ConnectSocketIO(true);

    public override void ConnectOfflineSocketIO()
    {
        // Offline there is no socket: isonline is not set here, and IsOnOffline makes CheckHeart
        // and CheckDelayByWs return at once. Raising the generation drops handlers still queued
        // from a room before.
        Interlocked.Increment(ref generation);
        Data.IsOnOffline = true;
        sendedready = true;
        Data.isinroom = true;
        Things.WsAvatarIsReady = true;
        RoomServices.Avatars.ClearAvatars();
        Things.oldRoomServerUrl = Things.nowRoomServerUrl;
        Post(nameof(VrDispMessageType.RoomConnected), Things.nowRoomServerUrl);
    }

    public override void setCheckMarkOK()
    {
        base.setCheckMarkOK();
        // Ends the reconnect state that IEReconnectWsRoom began, and with isonline true SendMsg
        // lets messages through.
        Data.isReconect = false;
        Data.isonline = true;
    }

    public override void SetAuthFaild(string text)
    {
        // While this is set, an "open" word does not announce the avatar; the next
        // DoConnectSocketIO clears it.
        isauthfaild = true;
        if (GameManager.instance != null)
            GameManager.instance.isAuthFaild = true;
        VRPublishSettingController? publish = VRPublishSettingController.I;
        if (publish != null && publish.publishNetworkState != NetworkState.Cloud_Render)
            HotfixMessagePipe.Instance?.CallHotfixFunction("ExitRoom", [true]);
        RoomServices.Neighbours.InfoLog(text, InfoColor.red, 5f);
    }

    /// <summary>Announces the own avatar to the room as a new member.</summary>
    public void SendNewAvatar()
    {
        WsAvatarFrame frame = RoomServices.Avatars.GetCurrentAvatarFrame();
        WsSceneInfo? linked = Things.nowRoomLinkScene;
        // A linked scene without a name does not replace the scene already in the frame.
        if (linked != null && !string.IsNullOrEmpty(linked.scene))
            frame.scene = linked;
        RoomSender.SendNewAvatar(frame, RoomServices.Avatars.GetCurrentAvatarBody());
        Post("SendNewAvatarSelfToServer", frame);
    }

    /// <summary>Sends a delay probe when the link is online and announced.</summary>
    public void CheckDelayByWs()
    {
        if (Data.IsOnOffline || !Data.isonline || !sendedready)
            return;
        SendProbe();
    }

    /// <summary>Drops the connection; the link then holds no socket.</summary>
    public override void DisConeectTemp()
    {
        Interlocked.Increment(ref generation);
        if (socketObj != null)
        {
            SocketIOComponent? old = socket;
            if (old != null)
            {
                // The listeners come off before Close, because the websocket ends later on its own
                // threads: its "close" would otherwise be queued and taken for the end of the next
                // connection.
                old.HandlerMsg = null;
                old.Off("open", TestOpen);
                old.Off("error", TestError);
                old.Off("close", TestClose);
                // Words the old socket raised but the main thread has not handled yet belong to no connection now.
                lock (socketMessagesLock)
                    SocketMessages.Clear();
                Debug.Log("Socket Close  Time: " + DateTime.Now.ToString("HH:mm:ss.fff"));
                // Queues the closing texts and returns; the component's connect thread then closes
                // the websocket, so the main thread does not wait for the network.
                old.Close();
            }
            EngineObject.Destroy(socketObj);
            socketObj = null;
            socket = null;
        }
        GameManager.instance?.CheckAvatarList.Clear();
        Data.isonline = false;
        Data.isinroom = false;
        sendedready = false;
        if (mStaticThings.I is { } things)
            things.WsAvatarIsReady = false;
        SocketConnectionMark = false;
    }

    /// <summary>Leaves the room.</summary>
    public override void DisConnectSocketIO()
    {
        Interlocked.Increment(ref generation);
        // Incoming frames are ignored from here on, but the socket stays open for sending until
        // the delayed clean-up closes it.
        if (socket != null)
            socket.HandlerMsg = null;
        try
        {
            LeaveRoom();
        }
        catch (Exception e)
        {
            Debug.LogError("DebugLog.Exception DisConnectSocketIO: " + e.Message);
        }
        // The clean-up is for this leave only: a connect in the meantime owns the link.
        int left = generation;
        // With generation 8 after this leave, a connect within the 600 ms makes it 9 and the
        // clean-up does nothing. A second leave also raises it, so then only the later clean-up
        // runs.
        Timers.doOnce(600, () =>
        {
            if (generation != left)
                return;
            ClearWsAvatar();
            DisConeectTemp();
        });
    }

    /// <summary>The send step: encodes, scrambles and frames a room message and hands it to the socket.</summary>
    public void SendMsg(IMessage msg, string name)
    {
        if (!Data.isonline)
        {
            // Nothing is sent offline, yet a name without an id is still logged, so a missing
            // table entry shows up without a connection. An empty name falls back to the message's
            // class name.
            string key = string.IsNullOrEmpty(name) ? msg.GetType().Name : name;
            if (!TryGetMsgId(key, out _))
                LogNoMsgId(key);
            Debug.LogError("SendMsg offline msg: " + msg.GetType().Name);
            return;
        }
        lock (sendLock)
        {
            try
            {
                // A name without an id is logged by the encoder and nothing goes out: the server could not read it.
                byte[]? frame = encoder.EncodeFrame(msg, name);
                // A frame is not certain to go out: SendBuffer drops it when the websocket is not
                // open or its queue is full, and the caller is not told.
                if (frame != null)
                    socket?.SendBuffer(frame);
            }
            catch (Exception e)
            {
                Debug.Log(e.Message + e.StackTrace);
            }
        }
    }

    /// <summary>Runs every queued message handler, oldest first; handlers of an earlier connection are dropped.</summary>
    public void UpdateMsgQuene()
    {
        lock (_queue)
        {
            // Moves everything over in one short lock. Handlers left in draining after a fault are
            // older and stay in front.
            while (_queue.Count > 0)
                draining.Enqueue(_queue.Dequeue());
        }
        // The actions run outside the queue's lock: the receive thread queues the next frames meanwhile, and an
        // action that waits for the receive thread cannot deadlock it.
        while (draining.Count > 0)
        {
            (int queuedIn, IMessageHandler handler) = draining.Dequeue();
            // Checked for each handler rather than once per batch, so a handler that disconnects
            // or changes the room also stops those queued behind it.
            if (queuedIn != generation)
                continue;
            try
            {
                handler.action();
            }
            catch (Exception e)
            {
                // The handlers after it run in the next frame, still before any newer one.
                Debug.LogError(e.ToString());
                return;
            }
        }
    }

    /// <summary>The heartbeat check: re-announces a lost own avatar and counts missed delay answers.</summary>
    public void CheckHeart()
    {
        if (Data.IsOnOffline)
            return;
        mStaticThings things = Things;
        if (Data.isonline)
        {
            // The list holding the own id counts as proof that the room knows this avatar;
            // DisConeectTemp empties it, so after a reconnect the avatar is announced at each
            // check until it is listed again.
            if (GameManager.instance?.CheckAvatarList.Contains(things.mAvatarID ?? "") == true)
            {
                things.WsAvatarIsReady = true;
            }
            else
            {
                things.WsAvatarIsReady = false;
                SendNewAvatar();
                Debug.Log("SendNew Avatar");
            }
        }
        if (!SocketConnectionMark && !Data.Isreconnecting)
            return;
        // The mark is used up here: it has to be set again before the next check, or that check
        // counts as a miss.
        if (checkheartmark)
        {
            Data.Isreconnecting = false;
            checkheartmark = false;
            return;
        }
        rechecknum++;
        Debug.Log("socket Reconnect SocketConnectionMark: " + SocketConnectionMark + " Isreconnecting: " + Data.Isreconnecting + " rechecknum: " + rechecknum);
        int limit = GameManager.instance?.ReconnectTime ?? 5;
        // With a limit of 5, a count of 4 still reconnects and 5 does not; a negative limit
        // retries without end.
        if (!(rechecknum < limit || limit < 0))
            return;
        // Has to be set before the coroutine runs: DisConeectTemp clears SocketConnectionMark, and
        // this flag alone then keeps later checks from stopping at the guard above.
        Data.Isreconnecting = true;
        Post(nameof(VrDispMessageType.VRTryToReLinkChanel), rechecknum);
        StartCoroutine(IEReconnectWsRoom());
    }

    /// <summary>The websocket URL for the current room (with "ws://" or "wss://" put in front as needed).</summary>
    public static string BuildRoomUrl(string address, string? parameters, string channel)
    {
        string root = address.StartsWith("ws", StringComparison.Ordinal) ? address
            : (AllowPlainWebSocket || IsLoopbackAddress(address) ? "ws://" : "wss://") + address;
        // The parameters are put in as they are, straight after "websocket", so a non-empty string
        // must begin with "&" and be escaped already. The channel is escaped here.
        return root + "/socket.io/?EIO=4&transport=websocket" + parameters + "&room=" + Uri.EscapeDataString(channel);
    }

    /// <summary>The URL for the log: the values of secret-named query parameters hidden (the name read unescaped), the others kept.</summary>
    public static string RedactUrl(string url)
    {
        int query = url.IndexOf('?');
        if (query < 0)
            return url;
        // Copies everything up to and including the "?", then goes through the query pair by pair.
        var text = new System.Text.StringBuilder(url, 0, query + 1, url.Length);
        string[] pairs = url[(query + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0)
                text.Append('&');
            int eq = pairs[i].IndexOf('=');
            string name = eq < 0 ? pairs[i] : pairs[i][..eq];
            string plain;
            try { plain = Uri.UnescapeDataString(name.Replace('+', ' ')); }
            catch (UriFormatException) { plain = name; }
            // Only the check uses the unescaped name; the log keeps the name as it was written. A
            // pair without "=" has no value to hide and is copied whole.
            text.Append(eq >= 0 && LogRedaction.IsSecretParameterName(plain) ? name + "=" + LogRedaction.Mask : pairs[i]);
        }
        return text.ToString();
    }

    /// <summary>Whether a channel or room id may go into a room URL: letters, digits, "_" and "-" only.</summary>
    public static bool IsSafeChannelId(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return false;
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
                return false;
        }
        return true;
    }

    internal static bool IsLoopbackAddress(string address)
    {
        string host = address;
        int end = host.IndexOfAny([':', '/']);
        // A bracketed IPv6 host has colons of its own, so it is cut after the "]": "[::1]:80"
        // gives "[::1]", then "::1" once trimmed. "localhost:80" is cut at the colon.
        if (host.StartsWith('['))
            end = host.IndexOf(']') + 1;
        // A bare "::1" has its first colon at index 0, so it is not cut and is parsed whole.
        if (end > 0)
            host = host[..end];
        host = host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (System.Net.IPAddress.TryParse(host, out System.Net.IPAddress? ip) && System.Net.IPAddress.IsLoopback(ip));
    }

    private void DoConnectSocketIO()
    {
        Interlocked.Increment(ref generation);
        mStaticThings things = Things;
        isauthfaild = false;
        if (GameManager.instance != null)
            GameManager.instance.isAuthFaild = false;
        SocketConnectionMark = true;
        string address = things.nowRoomServerUrl ?? "";
        if (OfflineRoomAddress.IsOffline(address))
        {
            ConnectOfflineSocketIO();
            return;
        }
        string channel = things.nowRoomChID ?? "";
        if (!IsSafeChannelId(channel))
        {
            Debug.LogError("SocketIOConnect refused channel id: only letters, digits, '_' and '-' may name a room");
            return;
        }
        socketObj = new SceneObject("SocketIO");
        socket = socketObj.AddComponent<SocketIOComponent>();
        EngineObject.KeepAcrossSceneLoads(socketObj);
        string parameters = HotfixMessagePipe.Instance?.CallHotfixFunction("GetRoomConnectParamters") as string ?? "";
        string url = BuildRoomUrl(address, parameters, channel);
        Debug.Log("SocketIOConnect RoomConnect Url: " + RedactUrl(url));
        // The order matters: IOReady creates the websocket from url and ConnectAttemptTimeout and
        // empties the listener table, so both are set before it and the listeners are added after
        // it.
        socket.url = url;
        // One attempt gets at least 1 second, even when the setting is lower; without a game
        // manager it is 10. The timer below uses the setting itself.
        socket.ConnectAttemptTimeout = TimeSpan.FromSeconds(Math.Max(1f, GameManager.instance?.CheckWsConnectionTimeOUT ?? 10f));
        socket.IOReady();
        socket.On("open", TestOpen);
        socket.On("error", TestError);
        socket.On("close", TestClose);
        // Copied into a local so that the callback keeps this connection's number. Reading the
        // field when a frame arrives would give a late frame of an old socket the new number.
        int connection = generation;
        socket.HandlerMsg = (payload, id) => OnFrame(payload, id, connection);
        // Comes after the handlers are in place, since the connect thread may raise "open" and
        // receive frames right away.
        socket.Connect();
        ClearTimer(connectTimeout);
        connectTimeout = checkconnecttimeout;
        Timers.doOnce(Milliseconds(GameManager.instance?.CheckWsConnectionTimeOUT ?? 10f), connectTimeout);
    }

    private void OnFrame(byte[] payload, int id, int connection)
    {
        // Runs on the receive thread: the payload is turned into a handler here, while its action
        // waits for Update. An id that yields no handler is ignored.
        IMessageHandler? handler = NetSocket.MessageHandler.Handler(payload, id);
        if (handler == null)
            return;
        lock (_queue)
            _queue.Enqueue((connection, handler));
    }

    private void TestOpen(SocketIOEvent e) => QueueWord("open");

    private void TestClose(SocketIOEvent e) => QueueWord("close");

    private void TestError(SocketIOEvent e)
    {
        // The connect loop raises an error for each failed attempt. While the link is not online
        // these say nothing new, so they are not queued.
        if (Data.isonline)
            QueueWord("error");
    }

    private void QueueWord(string word)
    {
        lock (socketMessagesLock)
            SocketMessages.Enqueue(word);
    }

    private void HandleSocketWord(string word)
    {
        string? url = mStaticThings.I?.nowRoomServerUrl;
        switch (word)
        {
            case "open":
                Debug.Log("SocketOpen time: " + DateTime.Now.ToString("HH:mm:ss.fff"));
                // Restarts the schedule so that a new connection gets a full period before its
                // first check.
                StartHeartTimer(GameManager.instance?.CheckHeartTime ?? 8f);
                if (GameManager.instance != null)
                    GameManager.instance.connectedtime = Time.realtimeSinceStartup;
                // Set before anything is sent, because SendMsg drops messages while this is false.
                Data.isonline = true;
                Data.isinroom = true;
                Data.IsOnOffline = false;
                // The component reconnects a dropped websocket by itself, without a new
                // generation. "close" has reset sendedready by then, so the next "open" announces
                // the avatar again.
                if (!sendedready && !isauthfaild)
                {
                    RoomSender.SendConnectReady(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
                    // Calls SendProbe directly, because CheckDelayByWs would return while
                    // sendedready is still false.
                    SendProbe();
                    Debug.Log("sendready .................1111111");
                    sendedready = true;
                    MessageDispatcher.Post(nameof(VrDispMessageType.NetworkConnectState), null, 0);
                }
                ClearTimer(connectTimeout);
                if (mStaticThings.I is { } things)
                    things.ischconnecting = false;
                break;
            case "close":
                Debug.Log("SocketClose");
                // After an "error" word the link is already offline, so the loss is posted once
                // and not twice.
                if (Data.isonline)
                {
                    sendedready = false;
                    Data.isonline = false;
                    Post(nameof(VrDispMessageType.RoomConnectedClose), url);
                    ClearTimer(connectTimeout);
                }
                break;
            case "error":
                Debug.Log("SocketError");
                if (Data.isonline)
                {
                    Data.isonline = false;
                    sendedready = false;
                    Post(nameof(VrDispMessageType.RoomConnectedError), url);
                    ClearTimer(connectTimeout);
                }
                break;
        }
    }

    private void checkconnecttimeout()
    {
        // The timer reports only a link that is still not online; the connect loop keeps trying
        // regardless.
        if (!Data.isonline)
            HotfixMessagePipe.Instance?.CallHotfixFunction("SocketConnectTimeOut");
    }

    private System.Collections.IEnumerator IEReconnectWsRoom()
    {
        // Drops the old socket first and connects 0.1 seconds later. ConnectSocketIO then finds
        // nothing to disconnect and DoConnectSocketIO sets SocketConnectionMark again.
        DisConeectTemp();
        Debug.Log("Reconnect..............");
        MessageDispatcher.Post(nameof(VrDispMessageType.NetworkConnectState), null, 1);
        yield return new WaitForSeconds(0.1f);
        Data.isReconect = true;
        ConnectSocketIO(true);
    }

    private void SendProbe()
    {
        sendtime = DateTime.Now;
        // Stamped before sending, so that even a very quick answer is measured against this probe
        // and not the one before.
        Interlocked.Exchange(ref sendStamp, BitConverter.DoubleToInt64Bits(Time.realtimeSinceStartupAsDouble));
        // The probe thread sends too: straight into the send step (under its lock), not through the pooled GUI messages.
        SendMsg(RoomSender.BuildCheckDelay(), "");
    }

    // The probe runs at most at half the heartbeat-check period, so one late answer cannot fail a healthy check.
    private static float ProbePeriod
    {
        get
        {
            float delay = GameManager.instance?.CheckDelayTime ?? 3f;
            float heart = GameManager.instance?.CheckHeartTime ?? 8f;
            // With the defaults this is min(3, 8 / 2) = 3 seconds; a heartbeat period of 4 brings
            // it down to 2. The floor of 0.1 keeps a zero setting from probing at every look.
            return Math.Max(0.1f, Math.Min(delay, heart / 2f));
        }
    }

    // The probe's period runs on the engine's clock (a stepped clock steps the probe); the thread only looks at it.
    private void ProbeLoop()
    {
        double due = Time.realtimeSinceStartupAsDouble;
        while (!probeStop.IsSet)
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (now >= due)
            {
                // Moved on before sending, so a probe that throws is not repeated at the next
                // look. It counts from now, so after a stall there is one probe and no burst.
                due = now + ProbePeriod;
                try
                {
                    CheckDelayByWs();
                }
                catch (Exception e)
                {
                    Debug.LogError(e.Message);
                }
            }
            // Serves as both the pause between looks and the stop signal.
            probeStop.Wait(ProbeLookMilliseconds);
        }
    }

    private const int ProbeLookMilliseconds = 20;

    private void StartHeartTimer(float firstRunSeconds)
    {
        if (heartTimer == null)
            return;
        // Removes the pending first run as well as the loop, so a restart does not leave two
        // schedules running.
        ClearTimer(heartTimer);
        // The first run comes after firstRunSeconds, the later ones every period.
        Timers.doOnce(Milliseconds(firstRunSeconds), FirstHeart);
    }

    private void FirstHeart()
    {
        // The one-shot timer has its own delegate; the loop under heartTimer starts only after
        // this first check.
        CheckHeart();
        if (heartTimer != null)
            Timers.doLoop(Milliseconds(GameManager.instance?.CheckHeartTime ?? 8f), 0, heartTimer);
    }

    private void ClearTimer(Action? key)
    {
        if (key == null)
            return;
        Timers.clearTimer(key);
        // The heartbeat may still be waiting for its first run, which is registered under
        // FirstHeart and not under heartTimer.
        if (key == heartTimer)
            Timers.clearTimer((Action)FirstHeart);
    }

    private static int Milliseconds(float seconds) => (int)Math.Round(seconds * 1000f);

    protected override double ProbeSentAt => BitConverter.Int64BitsToDouble(Interlocked.Read(ref sendStamp));

    internal override void ReconnectToChannel() => ConnectChanelRoomByChID();

    // The two flags of id 803 do not change the announcement.
    protected override void AnnounceAvatar(bool fromSdk, bool hasLinkedScene) => SendNewAvatar();

    protected override void SendOwnFrame(WsAvatarFrameJian? frame)
    {
        // Without a mStaticThings instance the comparison with true fails, so nothing is sent.
        if (Data.isonline && mStaticThings.I?.SendAvatar == true)
            RoomSender.SendWsAvatar(frame);
    }

    protected override void SendRoomMessage(IMessage message) => SendMsg(message, "");

    protected override void ForgetConnection()
    {
        // Clears only the marks; the socket is left as it is. With both reconnect flags down,
        // CheckHeart stops counting misses until the next connect.
        sendedready = false;
        GameManager.instance?.CheckAvatarList.Clear();
        SocketConnectionMark = false;
        Data.Isreconnecting = false;
    }
}
