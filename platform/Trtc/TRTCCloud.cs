using System.Collections.Concurrent;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;

namespace NorvexVR.Platform.Trtc;

/// <summary>
/// The stand-in cloud object. Members of a room meet on a hub (<see cref="DefaultHub"/>: this process or the
/// room server's relay) in the channel "screen/" + room; each announces its user id and whether it shares in a
/// hub note, sent again when another member joins; every note goes out from the main thread, so they leave in
/// the order of the state they tell. Entering checks the user's ticket against the app's key at
/// <see cref="TrtcService"/>. Two sources can be shared: the synthetic test-pattern screen and the app's own
/// window, captured on the main thread at the encoder's frame rate and size and sent as the sub stream.
/// Members' sub-stream pictures reach their render callbacks on the main thread, where every callback is raised.
/// </summary>
public sealed class TRTCCloud : ITRTCCloud, IRtcHubPeer
{
    public const int MaxUserIdBytes = RtcWire.MaxNoteBytes - 1;
    public const int MaxCustomCmdBytes = RtcWire.MaxNoteBytes - 9;
    public const long PatternSourceId = 1, WindowSourceId = 2;
    // a note is a member's state (flags, user id) or a custom message (command id, sequence, bytes)
    const byte SharingFlag = 1, StateNote = 0, CommandNote = 0x80;
    int commandSeq;

    static TRTCCloud? instance;

    /// <summary>The hub new cloud objects meet on: this process unless the shell points them at a relay.</summary>
    public static IRtcHub DefaultHub { get; set; } = RtcLocalHub.Shared;

    /// <summary>The process's cloud object, made on <see cref="DefaultHub"/> at first use.</summary>
    public static ITRTCCloud Instance => instance ??= new TRTCCloud(DefaultHub);

    /// <summary>The process's cloud object if one was made.</summary>
    public static ITRTCCloud? Current => instance;

    /// <summary>Leaves the room and ends the process's cloud object.</summary>
    public static void DestroyInstance()
    {
        instance?.Dispose();
        instance = null;
    }

    readonly IRtcHub hub;
    readonly List<ITRTCCloudCallback> callbacks = [];
    readonly ConcurrentQueue<Action> events = new();
    ITRTCLogCallback? logCallback;
    ITRTCAudioFrameCallback? audioCallback;
    SceneObject? driverObject;
    bool disposed;

    // room
    IRtcHubLink? link;
    string userId = "", channel = "";
    volatile bool inRoom;
    readonly object gate = new();
    readonly Dictionary<uint, Member> members = [];

    // local capture, main thread
    TRTCScreenCaptureSourceInfo? source;
    TRTCVideoEncParam? capture;
    bool paused, sentFirst;
    int frameNumber;
    double nextCapture;
    Texture2D? windowRead;

    // remote pictures: the hub's threads write Pending under gate, the main thread swaps and shows
    readonly Dictionary<string, ITRTCVideoRenderCallback> renderers = new(StringComparer.Ordinal);
    // what the frame walks, remade on a change, so a renderer may change the set from inside its call
    KeyValuePair<string, ITRTCVideoRenderCallback>[] renderList = [];

    sealed class Member(uint uid)
    {
        public readonly uint Uid = uid;
        public string? UserId;
        public bool Sharing, FirstShown;
        public byte[] Pending = [], Shown = [];
        public int PendingW, PendingH;
        public bool Fresh;
        public readonly TRTCVideoFrame Frame = new();
    }

    public TRTCCloud(IRtcHub hub) => this.hub = hub ?? throw new ArgumentNullException(nameof(hub));

    public bool IsInRoom => inRoom;
    public string UserId => userId;
    public bool IsCapturing => capture is not null;
    public bool IsPaused => paused;

    /// <summary>A member's hub uid: a stable non-zero hash of the user id.</summary>
    public static uint UidOf(string userId)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(userId))
        {
            h ^= b;
            h *= 16777619;
        }
        return h == 0 ? 1 : h;
    }

    public void addCallback(ITRTCCloudCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!callbacks.Contains(callback)) callbacks.Add(callback);
    }

    public void removeCallback(ITRTCCloudCallback callback) => callbacks.Remove(callback);

    public void setLogCallback(ITRTCLogCallback? callback) => logCallback = callback;

    /// <summary>Kept; this stand-in carries no sound, so the callback hears nothing.</summary>
    public int setAudioFrameCallback(ITRTCAudioFrameCallback? callback)
    {
        audioCallback = callback;
        return 0;
    }

    void EnsureDriver()
    {
        if (driverObject is not null && EngineObject.IsAlive(driverObject)) return;
        var o = new SceneObject("TRTCCloud");
        EngineObject.KeepAcrossSceneLoads(o);
        var d = o.AddComponent<TrtcCloudDriver>();
        d.Tick = Tick;
        d.EndOfFrame = EndOfFrame;
        driverObject = o;
    }

    void Raise(Action<ITRTCCloudCallback> call) => events.Enqueue(() =>
    {
        foreach (var c in callbacks.ToArray()) call(c);
    });

    void Log(TRTCLogLevel level, string text) => events.Enqueue(() => logCallback?.onLog(text, level, "TRTCCloud"));

    void Refuse(TXLiteAVError error, string why)
    {
        Debug.LogWarning("Screen share service: entering the room was refused: " + why);
        Raise(c => c.onError(error, why, IntPtr.Zero));
        Raise(c => c.onEnterRoom((int)error));
    }

    public void enterRoom(TRTCParams param, TRTCAppScene scene)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        EnsureDriver();
        if (param is null) { Refuse(TXLiteAVError.ERR_ROOM_ENTER_FAIL, "no room parameters"); return; }
        if (inRoom) exitRoom();
        string room = param.strRoomId is { Length: > 0 } s ? s : param.roomId != 0 ? param.roomId.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (param.sdkAppId == 0) { Refuse(TXLiteAVError.ERR_APP_ID_INVALID, "the app id is 0"); return; }
        if (room.Length is 0 or > 64) { Refuse(TXLiteAVError.ERR_ROOM_ID_INVALID, "the room is not named"); return; }
        if (string.IsNullOrEmpty(param.userId) || Encoding.UTF8.GetByteCount(param.userId) > MaxUserIdBytes)
        {
            Refuse(TXLiteAVError.ERR_USER_ID_INVALID, "the user id is empty or too long");
            return;
        }
        if (TrtcService.Admit(param.sdkAppId, param.userId, param.userSig) is { } why)
        {
            Refuse(TXLiteAVError.ERR_USER_SIG_INVALID, why);
            return;
        }
        userId = param.userId;
        channel = "screen/" + room;
        inRoom = true;
        // the entry is told before the members already there
        Raise(c => c.onEnterRoom(1));
        Log(TRTCLogLevel.TRTCLogLevelInfo, "entered room " + room);
        link = hub.Join(channel, UidOf(userId), this);
        Announce();
    }

    public void exitRoom()
    {
        if (!inRoom) return;
        if (capture is not null) stopScreenCapture();
        inRoom = false;
        link?.Dispose();
        link = null;
        Member[] left;
        lock (gate)
        {
            left = [.. members.Values];
            members.Clear();
        }
        foreach (var m in left)
            if (m.UserId is { } id) RaiseLeft(id, m.Sharing);
        Raise(c => c.onExitRoom(0));
    }

    void RaiseLeft(string id, bool sharing)
    {
        if (sharing) Raise(c => c.onUserSubStreamAvailable(id, false));
        Raise(c => c.onRemoteUserLeaveRoom(id, 0));
    }

    void Announce()
    {
        if (link is not { } l || !inRoom) return;
        var id = Encoding.UTF8.GetBytes(userId);
        var note = new byte[1 + id.Length];
        note[0] = capture is not null && !paused ? SharingFlag : StateNote;
        id.CopyTo(note, 1);
        l.SendNote(note);
    }

    public bool sendCustomCmdMsg(uint cmdId, byte[] data, uint dataSize, bool reliable, bool ordered)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (link is not { } l || !inRoom || dataSize > data.Length || dataSize > MaxCustomCmdBytes || cmdId > int.MaxValue) return false;
        var note = new byte[9 + dataSize];
        note[0] = CommandNote;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(note.AsSpan(1), (int)cmdId);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(note.AsSpan(5), ++commandSeq);
        data.AsSpan(0, (int)dataSize).CopyTo(note.AsSpan(9));
        l.SendNote(note);
        return true;
    }

    public TRTCScreenCaptureSourceInfo[] getScreenCaptureSources(int thumbWidth, int thumbHeight, int iconWidth, int iconHeight)
    {
        var pattern = new TRTCScreenCaptureSourceInfo
        {
            type = TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeScreen,
            sourceId = (IntPtr)PatternSourceId,
            sourceName = "Test pattern",
            isMainScreen = true,
            thumbBGRA = Thumbnail(thumbWidth, thumbHeight),
        };
        var window = new TRTCScreenCaptureSourceInfo
        {
            type = TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeWindow,
            sourceId = (IntPtr)WindowSourceId,
            sourceName = Application.productName,
        };
        return [pattern, window];
    }

    static TRTCImageBuffer Thumbnail(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1920 * 1080) return new TRTCImageBuffer();
        var rgba = new byte[width * height * 4];
        TestPatternScreen.Fill(rgba, width, height, 0);
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
        return new TRTCImageBuffer { buffer = rgba, length = (uint)rgba.Length, width = (uint)width, height = (uint)height };
    }

    public void selectScreenCaptureTarget(TRTCScreenCaptureSourceInfo source, TRTCScreenCaptureProperty property)
    {
        ArgumentNullException.ThrowIfNull(source);
        if ((long)source.sourceId is not (PatternSourceId or WindowSourceId))
        {
            Raise(c => c.onWarning(TXLiteAVWarning.WARNING_SCREEN_CAPTURE_SOURCE_GONE, "no such screen or window", IntPtr.Zero));
            return;
        }
        this.source = source;
    }

    public void startScreenCapture(TRTCVideoStreamType streamType, TRTCVideoEncParam encParam)
    {
        ArgumentNullException.ThrowIfNull(encParam);
        EnsureDriver();
        if (!inRoom)
        {
            Raise(c => c.onError(TXLiteAVError.ERR_NOT_IN_ROOM, "the screen capture needs the room", IntPtr.Zero));
            return;
        }
        if (streamType != TRTCVideoStreamType.TRTCVideoStreamTypeSub) Debug.LogWarning($"Screen share service: the capture goes out as the sub stream, not {streamType}");
        source ??= getScreenCaptureSources(0, 0, 0, 0)[0];
        bool was = capture is not null;
        capture = encParam;
        paused = false;
        sentFirst = false;
        nextCapture = 0;
        Announce();
        if (!was) Raise(c => c.onScreenCaptureStarted());
    }

    public void pauseScreenCapture()
    {
        if (capture is null || paused) return;
        paused = true;
        Announce();
        Raise(c => c.onScreenCapturePaused(0));
    }

    public void resumeScreenCapture()
    {
        if (capture is null || !paused) return;
        paused = false;
        Announce();
        Raise(c => c.onScreenCaptureResumed(0));
    }

    public void stopScreenCapture()
    {
        if (capture is null) return;
        capture = null;
        paused = false;
        Announce();
        Raise(c => c.onScreenCaptureStoped(0));
    }

    public int setRemoteVideoRenderCallback(string userId, TRTCVideoPixelFormat pixelFormat, TRTCVideoBufferType bufferType, ITRTCVideoRenderCallback? callback)
    {
        if (string.IsNullOrEmpty(userId)) return (int)TXLiteAVError.ERR_USER_ID_INVALID;
        if (callback is not null && pixelFormat != TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32)
        {
            Debug.LogWarning($"Screen share service: pictures come as RGBA, not {pixelFormat}");
            return (int)TXLiteAVError.ERR_ROOM_ENTER_FAIL;
        }
        if (callback is null) renderers.Remove(userId);
        else renderers[userId] = callback;
        renderList = [.. renderers];
        return 0;
    }

    /// <summary>The size a capture with <paramref name="p"/> sends: its resolution, turned for portrait.</summary>
    public static (int Width, int Height) SizeOf(TRTCVideoEncParam p)
    {
        var parts = p.videoResolution.ToString().Split('_');
        int w = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), h = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        return p.resMode == TRTCVideoResolutionMode.TRTCVideoResolutionModePortrait ? (h, w) : (w, h);
    }

    public void Dispose()
    {
        if (disposed) return;
        exitRoom();
        Tick();
        disposed = true;
        if (driverObject is not null && EngineObject.IsAlive(driverObject)) EngineObject.Destroy(driverObject);
        driverObject = null;
        if (windowRead is not null && EngineObject.IsAlive(windowRead)) EngineObject.Destroy(windowRead);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---------------------------------------------------------------- the hub's side

    void IRtcHubPeer.MemberJoined(uint uid)
    {
        lock (gate)
            if (!members.ContainsKey(uid)) members[uid] = new Member(uid);
        // The newcomer learns who this member is, from the main thread: there the sharing flag changes and the
        // other notes go out, so this one cannot overtake a newer state. It also goes before any event of the
        // newcomer's own notes, which come after its join.
        events.Enqueue(Announce);
    }

    void IRtcHubPeer.MemberLeft(uint uid)
    {
        Member? m;
        lock (gate)
            if (members.Remove(uid, out m) && m.UserId is { } id) RaiseLeft(id, m.Sharing);
    }

    void IRtcHubPeer.Note(uint uid, ReadOnlySpan<byte> note)
    {
        if (!inRoom || note.Length < 2) return;
        if (note[0] == CommandNote)
        {
            Command(uid, note);
            return;
        }
        string id;
        try { id = new UTF8Encoding(false, true).GetString(note[1..]); }
        catch (ArgumentException) { return; }
        bool sharing = (note[0] & SharingFlag) != 0;
        lock (gate)
        {
            if (!members.TryGetValue(uid, out var m)) members[uid] = m = new Member(uid);
            // a member's id is fixed by its first note and must hash to its uid
            if (UidOf(id) != uid || (m.UserId is not null && m.UserId != id)) return;
            if (m.UserId is null)
            {
                m.UserId = id;
                Raise(c => c.onRemoteUserEnterRoom(id));
            }
            if (m.Sharing == sharing) return;
            m.Sharing = sharing;
            if (!sharing) (m.Fresh, m.FirstShown) = (false, false);
            Raise(c => c.onUserSubStreamAvailable(id, sharing));
        }
    }

    // a custom message counts only from a member whose id is known
    void Command(uint uid, ReadOnlySpan<byte> note)
    {
        if (note.Length < 9) return;
        string? id;
        lock (gate) id = members.TryGetValue(uid, out var m) ? m.UserId : null;
        if (id is null) return;
        int cmd = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(note[1..]), seq = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(note[5..]);
        byte[] data = note[9..].ToArray();
        Raise(c => c.onRecvCustomCmdMsg(id, cmd, seq, data, data.Length));
    }

    void IRtcHubPeer.Audio(uint uid, byte stream, ReadOnlySpan<byte> pcm) { }

    void IRtcHubPeer.Video(uint uid, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!inRoom || width <= 0 || height <= 0 || rgba.Length != width * height * 4) return;
        lock (gate)
        {
            if (!members.TryGetValue(uid, out var m) || !m.Sharing) return;
            if (m.Pending.Length != rgba.Length) m.Pending = new byte[rgba.Length];
            rgba.CopyTo(m.Pending);
            (m.PendingW, m.PendingH, m.Fresh) = (width, height, true);
        }
    }

    // The picture's array becomes the member's pending one; the one it replaces goes back to the hub.
    byte[] IRtcHubPeer.KeepVideo(uint uid, int width, int height, byte[] rgba)
    {
        if (!inRoom || width <= 0 || height <= 0 || rgba.Length != width * height * 4) return rgba;
        lock (gate)
        {
            if (!members.TryGetValue(uid, out var m) || !m.Sharing) return rgba;
            var free = m.Pending;
            m.Pending = rgba;
            (m.PendingW, m.PendingH, m.Fresh) = (width, height, true);
            return free;
        }
    }

    void IRtcHubPeer.LinkLost(string reason)
    {
        Debug.LogWarning($"Screen share service: the link to {channel} was lost: {reason}");
        events.Enqueue(() =>
        {
            if (!inRoom) return;
            exitRoom();
            foreach (var c in callbacks.ToArray()) c.onConnectionLost();
            foreach (var c in callbacks.ToArray()) c.onError(TXLiteAVError.ERR_LINK_LOST, "the link to the room was lost", IntPtr.Zero);
        });
    }

    // ---------------------------------------------------------------- main thread

    void Tick()
    {
        while (events.TryDequeue(out var raise))
        {
            try { raise(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ShowRemote();
        if (capture is not null && !paused && (long)(source?.sourceId ?? 0) == PatternSourceId && Due()) SendPattern();
    }

    void EndOfFrame()
    {
        if (capture is not null && !paused && (long)(source?.sourceId ?? 0) == WindowSourceId && Due()) SendWindow();
    }

    bool Due()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (now < nextCapture) return false;
        double period = 1.0 / Math.Clamp(capture!.videoFps, 1u, 60u);
        nextCapture += period;
        // after a stall (or at the start) the grid restarts from now instead of catching up in a burst
        if (nextCapture <= now) nextCapture = now + period;
        return true;
    }

    void SendPattern()
    {
        var (w, h) = SizeOf(capture!);
        int n = frameNumber++;
        // drawn straight into the bytes that go out
        link?.SendVideo(w, h, (w, h, n), static (rgba, p) => TestPatternScreen.Fill(rgba, p.w, p.h, p.n));
        Sent();
    }

    // Reads the drawn window and scales it to the encoder's size, nearest pixel, rows turned upright.
    void SendWindow()
    {
        int sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0) return;
        if (windowRead is null || !EngineObject.IsAlive(windowRead) || windowRead.width != sw || windowRead.height != sh)
        {
            if (windowRead is not null && EngineObject.IsAlive(windowRead)) EngineObject.Destroy(windowRead);
            windowRead = new Texture2D(sw, sh, TextureFormat.RGBA32, false) { name = "Screen share window" };
        }
        var previous = RenderTexture.active;
        RenderTexture.active = null;
        windowRead.ReadPixels(new Rect(0, 0, sw, sh), 0, 0, false);
        RenderTexture.active = previous;
        var (w, h) = SizeOf(capture!);
        link?.SendVideo(w, h, (windowRead, w, h), static (rgba, p) => ScaleUpright(p.windowRead, rgba, p.w, p.h));
        Sent();
    }

    static void ScaleUpright(Texture2D read, Span<byte> rgba, int w, int h)
    {
        var px = read.GetPixelData32();
        int sw = read.width, sh = read.height;
        var into = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba);
        for (int y = 0; y < h; y++)
        {
            var from = px.Slice((sh - 1 - (int)((long)y * sh / h)) * sw, sw);
            var row = into.Slice(y * w, w);
            for (int x = 0; x < w; x++)
            {
                var c = from[(int)((long)x * sw / w)];
                c.a = 255;
                row[x] = c;
            }
        }
    }

    void Sent()
    {
        if (sentFirst) return;
        sentFirst = true;
        foreach (var c in callbacks.ToArray()) c.onSendFirstLocalVideoFrame(TRTCVideoStreamType.TRTCVideoStreamTypeSub);
    }

    void ShowRemote()
    {
        foreach (var (id, renderer) in renderList)
        {
            Member? due = null;
            lock (gate)
                foreach (var m in members.Values)
                    if (m.UserId == id && m.Fresh)
                    {
                        (m.Pending, m.Shown) = (m.Shown, m.Pending);
                        var f = m.Frame;
                        (f.data, f.width, f.height, f.length) = (m.Shown, (uint)m.PendingW, (uint)m.PendingH, (uint)(m.PendingW * m.PendingH * 4));
                        m.Fresh = false;
                        due = m;
                        break;
                    }
            if (due is null) continue;
            var frame = due.Frame;
            frame.timestamp = (ulong)(Time.realtimeSinceStartupAsDouble * 1000);
            if (!due.FirstShown)
            {
                due.FirstShown = true;
                foreach (var c in callbacks.ToArray()) c.onFirstVideoFrame(id, TRTCVideoStreamType.TRTCVideoStreamTypeSub, (int)frame.width, (int)frame.height);
            }
            // the hub writes only Pending, so Shown is the renderer's until the next swap on this thread
            try { renderer.onRenderVideoFrame(id, TRTCVideoStreamType.TRTCVideoStreamTypeSub, frame); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
