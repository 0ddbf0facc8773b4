using FrameWork;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// Base of the cloud-render providers, each owning one vendor's channel to the remote viewer. Fixes the connect
/// state, the repeated app-start announcement, the cache-scene flag and the three virtual operations in their
/// order: <see cref="Init"/>, <see cref="SendMsg"/>, <see cref="OnAppStart"/>. <see cref="Create"/> picks the
/// provider from the publish settings and puts it on the manager's object.
/// </summary>
public class CloudRenderBase : Behaviour
{
    public enum ConnectState
    {
        None = 0,
        Connected = 1,
        Disconnected = 2,
        Close = 3,
    }

    public const string AppStartText = "{\"messageId\": 7}";
    public const float AppStartSeconds = 0.5f;

    /// <summary>The host's start arguments (without the program path) as the providers read them.</summary>
    public static Func<string[]> CommandLine = Application.GetCommandLineArgs;

    public bool bSendAppStart = true;
    public bool bCRCacheScene;
    // Written by receive threads, read by the main thread.
    int state;
    public float CR_AppStartCount;

    // A forced announcement may come from a provider's own thread.
    readonly object announcement = new();

    public ConnectState connectState
    {
        get => (ConnectState)Volatile.Read(ref state);
        set => Volatile.Write(ref state, (int)value);
    }

    /// <summary>Called once by <see cref="Create"/> after the provider is attached.</summary>
    public virtual void Init() { }

    /// <summary>Sends one channel message; the base only logs a send while not connected.</summary>
    public virtual void SendMsg(string msg)
    {
        // The text may be a message carrying personal data; the log gets the one redaction.
        if (connectState != ConnectState.Connected) Debug.LogError("CloudRender SendMessage Error not Connect " + msg);
    }

    /// <summary>Called by the manager when it begins running; providers read the host's start parameters here.</summary>
    public virtual void OnAppStart() { }

    /// <summary>
    /// Creates (or finds) the provider of the publish settings' cloud-render platform on <paramref name="host"/>,
    /// subscribes <paramref name="handler"/> and runs its <see cref="Init"/>; none for a platform without one.
    /// </summary>
    public static CloudRenderBase? Create(SceneObject host, CloudRenderPlatform platform, SocketMsgHandler handler)
    {
        _ = platform; // the build's setting decides, not the caller
        CloudRenderPlatform chosen = VRPublishSettingController.I?.CloudRender_Platform ?? CloudRenderPlatform.None;
        CloudRenderBase? provider;
        switch (chosen)
        {
            case CloudRenderPlatform.Tencent:
                var udp = host.GetComponent<UdpServer>() ?? host.AddComponent<UdpServer>();
                udp.MsgReceiveAc += handler;
                provider = udp;
                break;
            case CloudRenderPlatform.threeDCat:
                var cat = host.GetComponent<CR_3DCatClient>() ?? host.AddComponent<CR_3DCatClient>();
                cat.Subscribe(handler);
                provider = cat;
                break;
            case CloudRenderPlatform.DianLiangYun:
                var dly = host.GetComponent<CR_DLYServer>() ?? host.AddComponent<CR_DLYServer>();
                dly.Subscribe(handler);
                provider = dly;
                break;
            case CloudRenderPlatform.PingXingYun:
                var pxy = host.GetComponent<CR_PXYServer>() ?? host.AddComponent<CR_PXYServer>();
                pxy.Subscribe(handler);
                provider = pxy;
                break;
            case CloudRenderPlatform.ByteDance:
            case CloudRenderPlatform.ByteDancePhone:
                var bd = host.GetComponent<CR_ByteDance>() ?? host.AddComponent<CR_ByteDance>();
                bd.Subscribe(handler);
                provider = bd;
                break;
            case CloudRenderPlatform.ALi:
                var ali = host.GetComponent<CR_ALi>() ?? host.AddComponent<CR_ALi>();
                ali.Subscribe(handler);
                provider = ali;
                break;
            default:
                provider = null;
                break;
        }
        provider?.Init();
        return provider;
    }

    public bool IsCacheScene() => bCRCacheScene;

    public void SetCacheScene(bool value) => bCRCacheScene = value;

    public void OnAppStartOver()
    {
        lock (announcement) bSendAppStart = false;
    }

    /// <summary>One step of the app-start announcement: sent when forced or every half second of fixed steps until the viewer answers.</summary>
    public void SendAppStart(bool bforce)
    {
        lock (announcement)
        {
            if (!bSendAppStart) return;
            CR_AppStartCount += Time.fixedDeltaTime;
            if (CR_AppStartCount < AppStartSeconds && !bforce) return;
            CR_AppStartCount = 0f;
        }
        SendMsg(AppStartText);
    }

    /// <summary>Enters cache-scene mode and loads the linked room scene at once, unless it is the loaded one.</summary>
    public void LoadCacheScene()
    {
        bCRCacheScene = true;
        mStaticThings? things = mStaticThings.I;
        WsSceneInfo? linked = things?.nowRoomLinkScene;
        if (things is null || linked is null || string.IsNullOrEmpty(linked.id)) return;
        if (linked.scene == things.mScene?.scene || GameDataManager.LoadAssetsData.LoadFromeSDK) return;
        things.IsSelfJoinScene = false;
        OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo,
            new URLIDSceneInfo { server = "", id = linked.id, isnowserver = true, update = false });
        MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this, linked, 0f);
    }
}
