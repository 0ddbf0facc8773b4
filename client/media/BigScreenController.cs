using System.Globalization;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;

/// <summary>
/// The room's shared big screen: a curved world canvas showing a picture or video frames (screen mode) or the
/// web surface (web mode). Visibility, pose, scale and curvature travel as <see cref="WsBigScreen"/> records;
/// mode and texture level as change commands that act only when they come back from the room. Pictures and
/// movies are fetched once per sign through the file cache; asking for another cancels the running fetch.
/// </summary>
public class BigScreenController : Behaviour
{
    const string TextGroup = "VRController_BigScreen";
    const string ImageLevelWord = "WsSetImageLevel";
    const string ScreenModeWord = "WsChangeScreenMode";
    const string LoadFailed = "Load file Faild:'";
    /// <summary>Seconds an update picture may take to load: no limit in practice.</summary>
    const int NoTimeOut = 24 * 3600;

    public SceneObject? ScreenRoot;
    public CurvedUISettings? BigscreenCanvas;
    public SceneObject? Bigscreen;
    public Canvas? WebscreenCanvas;
    public SceneObject? Webscreen;
    public Image? screenimg;
    public Vector3 nowscal;
    public Texture2D? bigscreentexture;
    public Texture2D? updatebigscreentexture;
    public int textruelevel = 1;
    public Collider? grabhandel;
    public Behaviour? controlmark;
    public WsMediaFile? nowImgUrl;
    public int ScreenimagesizeConstract = 12000;
    public Texture2D? defaultTexture;
    public Component? whiteBoard;
    public string NowScreenImgSign = "";
    public WebRequest? NowScreenImgDownloadRequest;
    public string NowScreenMovieSign = "";
    public WebRequest? NowScreenMovieDownloadReqest;
    public bool moveloadDirect;

    readonly List<(string Name, MessageHandler Handler)> listeners = [];
    Sprite? shownSprite;

    /// <summary>Raised as each controller wakes, so the hub can take it.</summary>
    internal static event Action<BigScreenController>? Woke;

    /// <summary>Raised when the controller is destroyed.</summary>
    internal event Action? Destroyed;

    static Texture2D? screenOff;

    /// <summary>The dark slate a screen without its own default texture shows while it has no picture.</summary>
    public static Texture2D ScreenOff
    {
        get
        {
            if (IsAlive(screenOff)) return screenOff!;
            screenOff = new Texture2D(4, 4) { name = "big screen off" };
            // a plain loop: the generic fill of these values is compiled on first use, which costs more than it does
            var pixels = new Color32[16];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(40, 44, 52, 255);
            screenOff.SetPixels32(pixels);
            screenOff.Apply();
            return screenOff;
        }
    }

    protected override void Awake()
    {
        defaultTexture ??= ScreenOff;
        // A screen placed by its scene starts at the scale it was laid out with.
        if (nowscal == Vector3.zero) nowscal = transform.localScale;
        SetBigScreenActive(false);
        Woke?.Invoke(this);
    }

    protected override void Start()
    {
        var things = mStaticThings.I;
        if (!IsAlive(things)) return;
        things!.BigscreenRoot = transform;
        if (IsAlive(ScreenRoot)) things.BigscreenObj = ScreenRoot!.transform;
        if (IsAlive(whiteBoard)) things.ScreenShareObj = whiteBoard!.transform;
        textruelevel = 1;
        Listen(nameof(VrDispMessageType.KODGetOneImage), m => { if (m.Data is WsMediaFile f) GetImage(f); });
        Listen(nameof(VrDispMessageType.KODGetOneMov), m => { if (m.Data is WsMediaFile f) GetMovie(f); });
        Listen(nameof(WsMessageType.RecieveBigScreen), m => { if (m.Data is WsBigScreen s) ApplyRecord(s); });
        Listen(nameof(VrDispMessageType.BigScreenEndAnchor), m =>
        {
            if (m.Data is not WsBigScreen s || !Finite(s)) return;
            ApplyRecord(s);
            SendBigScreen();
        });
        Listen(nameof(VrDispMessageType.BigScreenSetPos), m => { if (m.Data is WsBigScreen s) ApplyAtOnce(s); });
        Listen(nameof(VrDispMessageType.SceneChanged), _ =>
        {
            SetBigScreenActive(false);
            textruelevel = 1;
        });
        Listen(nameof(WsMessageType.RecieveChangeObj), m => { if (m.Data is WsChangeInfo c) ChangeCommand(c); });
        foreach (var clear in new[] { VrDispMessageType.CancelAllDownload, VrDispMessageType.KODGetPDFPath, VrDispMessageType.BigScreenRecieveRTSP })
            Listen(clear.ToString(), _ => ClearFetches());
        Listen(nameof(VrDispMessageType.VRUserLeaveChanel), _ => ClearBigscreenFrame());
        VRUISelectorProxy.Prepare(transform, false);
        if (IsAlive(BigscreenCanvas))
        {
            if (BigscreenCanvas!.GetComponent<Canvas>() is { } canvas && IsAlive(things.Maincamera))
                canvas.worldCamera = things.Maincamera!.GetComponent<Camera>();
            BigscreenCanvas.Interactionmethod = things.isVRApp ? CurvedUIInputMethod.CustomRay : CurvedUIInputMethod.Mouse;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in listeners) MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listeners.Clear();
        Destroyed?.Invoke();
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listeners.Add((name, handler));
    }

    static bool IsAdminUser => mStaticThings.I is { } t && (t.isAdmin || t.sadmin);

    // ---- visibility, pose and shape ----

    /// <summary>Shows or hides the screen locally; an admin's grab handle follows. Sends nothing.</summary>
    public void SetBigScreenActive(bool on)
    {
        if (IsAlive(ScreenRoot)) ScreenRoot!.SetActive(on);
        if (IsAlive(screenimg) && screenimg!.sprite is null && IsAlive(defaultTexture)) screenimg.sprite = Sprite.Create(defaultTexture!);
        if (IsAlive(grabhandel) && IsAdminUser) grabhandel!.enabled = on;
        if (IsAlive(controlmark)) controlmark!.enabled = on;
    }

    /// <summary>Shows or hides the screen and tells the room.</summary>
    public void EnableBigscreen(bool on)
    {
        SetBigScreenActive(on);
        SendBigScreen();
    }

    /// <summary>Switches the grab handle for any user, admin or not. Sends nothing.</summary>
    public void BigscreenGrabEnabled(bool on)
    {
        if (IsAlive(grabhandel)) grabhandel!.enabled = on;
    }

    /// <summary>1: the web surface; 0: the picture surface; anything else: nothing.</summary>
    public void SwitchScreenMode(int mode)
    {
        if (mode is not ((int)BigScreenModeType.screen or (int)BigScreenModeType.web)) return;
        bool web = mode == (int)BigScreenModeType.web;
        if (IsAlive(Bigscreen)) Bigscreen!.SetActive(!web);
        if (IsAlive(Webscreen)) Webscreen!.SetActive(web);
    }

    /// <summary>Asks the room to switch every member's screen mode; this screen switches when the command comes back.</summary>
    public void SendChangeScreenMode(int mode)
    {
        string? word = mode switch { (int)BigScreenModeType.web => "web", (int)BigScreenModeType.screen => "screen", _ => null };
        if (word is null) return;
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), this, new WsChangeInfo { a = ScreenModeWord, b = word }, 0f);
    }

    /// <summary>Asks the room to set every member's texture level; applied when the command comes back.</summary>
    public void WsSetImageLevel(int level) =>
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), this,
            new WsChangeInfo { id = mStaticThings.I?.mAvatarID, a = ImageLevelWord, b = level.ToString(CultureInfo.InvariantCulture) }, 0f);

    /// <summary>Sends the screen's visibility, curvature, world pose and asked-for scale to the room.</summary>
    public void SendBigScreen() =>
        MessageDispatcher.Post(nameof(WsMessageType.SendBigScreen), this, new WsBigScreen
        {
            id = mStaticThings.I?.mAvatarID,
            enabled = IsAlive(ScreenRoot) && ScreenRoot!.activeSelf,
            angle = Angle,
            position = transform.position,
            rotation = transform.rotation,
            scale = nowscal,
        }, 0f);

    /// <summary>The curvature of the screen canvas in degrees.</summary>
    public int Angle
    {
        get => IsAlive(BigscreenCanvas) ? BigscreenCanvas!.Angle : 0;
        set { if (IsAlive(BigscreenCanvas)) BigscreenCanvas!.Angle = value; }
    }

    /// <summary>Sizes the canvas to a width/height ratio: 3840 wide above 16:9, else 2160 high.</summary>
    public void SetBigscreenWidth(float ratio)
    {
        if (!float.IsFinite(ratio) || ratio <= 0f)
        {
            Debug.LogWarning("Big screen: no canvas size for the ratio " + ratio.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var size = ratio > 16f / 9f ? new Vector2(3840f, 3840f / ratio) : new Vector2(2160f * ratio, 2160f);
        if (IsAlive(BigscreenCanvas)) RectTransform.Of(BigscreenCanvas!.sceneObject).sizeDelta = size;
    }

    /// <summary>The canvas rectangle size (zero without a canvas).</summary>
    public Vector2 CanvasSize => IsAlive(BigscreenCanvas) ? RectTransform.Of(BigscreenCanvas!.sceneObject).sizeDelta : Vector2.zero;

    /// <summary>Hides the screen and shows the placement marks. No room message.</summary>
    public void BigScreenStartAnchor()
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenStartAnchor), this, 0, 0f);
        SetBigScreenActive(false);
    }

    /// <summary>Grows the screen by <paramref name="num"/> of its scale (0.5: half again), over 0.3 s; tells the room the target at once.</summary>
    public void SetBigscreenScale(float num)
    {
        if (!float.IsFinite(num)) return;
        SetBigScreenActive(true);
        float s = (num + 1f) * transform.localScale.x;
        nowscal = new Vector3(s, s, s);
        TweenScaleTo(nowscal);
        SendBigScreen();
    }

    public void SetAddBigscreenBend(int num)
    {
        SetBigScreenActive(true);
        Angle += num;
        SendBigScreen();
    }

    public void SetBigscreenBend(int num)
    {
        Angle = num;
        SendBigScreen();
    }

    public void SetBigscreenPosX(float num) => Move(new Vector3(num, 0f, 0f));
    public void SetBigscreenPosY(float num) => Move(new Vector3(0f, num, 0f));
    public void SetBigscreenPosZ(float num) => Move(new Vector3(0f, 0f, num));

    void Move(Vector3 by)
    {
        if (!Finite(by)) return;
        SetBigScreenActive(true);
        transform.localPosition += by;
        SendBigScreen();
    }

    /// <summary>Turns the screen about its own up axis.</summary>
    public void SetBigscreenRotate(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        SetBigScreenActive(true);
        transform.Rotate(0f, degrees, 0f, Space.Self);
        SendBigScreen();
    }

    void TweenScaleTo(Vector3 scale)
    {
        Tweens.Kill(transform);
        transform.TweenScale(scale, 0.3f).SetEase(Ease.Linear);
    }

    // ---- records ----

    void ApplyRecord(WsBigScreen r)
    {
        if (!Finite(r)) return;
        if (!r.enabled) SetBigScreenActive(true);
        transform.position = r.position;
        transform.rotation = r.rotation;
        if (r.enabled) TweenScaleTo(r.scale);
        else
        {
            Tweens.Kill(transform);
            transform.localScale = r.scale;
        }
        nowscal = r.scale;
        Angle = r.angle;
        SetBigScreenActive(r.enabled);
    }

    void ApplyAtOnce(WsBigScreen r)
    {
        if (!Finite(r)) return;
        SetBigScreenActive(true);
        Tweens.Kill(transform);
        transform.position = r.position;
        transform.rotation = r.rotation;
        transform.localScale = r.scale;
        nowscal = r.scale;
        Angle = r.angle;
        SetBigScreenActive(r.enabled);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    static bool Finite(WsBigScreen r)
    {
        var q = r.rotation;
        if (Finite(r.position) && Finite(r.scale) && float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w)) return true;
        Debug.LogWarning("Big screen: dropped a record with a number that is not finite, from " + (r.id ?? "nobody"));
        return false;
    }

    void ChangeCommand(WsChangeInfo c)
    {
        switch (c.a)
        {
            case ImageLevelWord:
                InfoController.Show(LanguageDataBase.GetLanguageString(TextGroup, "BigScreenController_6") + c.b, InfoColor.black, 3f);
                if (int.TryParse(c.b, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) SetTextureLevel(level);
                else Debug.LogWarning("Big screen: texture level '" + c.b + "' is not a whole number");
                break;
            case ScreenModeWord:
                if (c.b == "screen") SwitchScreenMode((int)BigScreenModeType.screen);
                else if (c.b == "web") SwitchScreenMode((int)BigScreenModeType.web);
                break;
        }
    }

    // ---- the picture ----

    /// <summary>Forgets the current picture, lets the engine free what nothing uses, and shows <paramref name="texture"/>.</summary>
    public void SetBigScreenImage(Texture2D? texture)
    {
        bigscreentexture = null;
        EmptyImage();
        ContentBundle.UnloadUnusedAssets();
        bigscreentexture = texture;
        SetTextureLevel(textruelevel);
    }

    /// <summary>Puts the picture on the image element again and fits the canvas to it; without a picture nothing, not even the level.</summary>
    public void SetTextureLevel(int level)
    {
        if (!IsAlive(bigscreentexture)) return;
        EmptyImage();
        if (IsAlive(screenimg)) screenimg!.sprite = shownSprite = Sprite.Create(bigscreentexture!);
        SetBigscreenWidth(bigscreentexture!.width / (float)bigscreentexture.height);
        textruelevel = level;
    }

    void EmptyImage()
    {
        if (IsAlive(screenimg)) screenimg!.sprite = null;
        shownSprite = null;
    }

    /// <summary>Forgets the picture (it is not destroyed).</summary>
    public void UnloadScreenTextrue() => bigscreentexture = null;

    /// <summary>Destroys the picture and the update picture, empties the screen and frees what nothing uses.</summary>
    public void ClearBigscreenFrame()
    {
        if (IsAlive(bigscreentexture)) Destroy(bigscreentexture);
        if (IsAlive(updatebigscreentexture)) Destroy(updatebigscreentexture);
        bigscreentexture = null;
        updatebigscreentexture = null;
        EmptyImage();
        ContentBundle.UnloadUnusedAssets();
    }

    // ---- fetches ----

    void ClearFetches()
    {
        NowScreenImgSign = "";
        NowScreenImgDownloadRequest = null;
        NowScreenMovieSign = "";
        NowScreenMovieDownloadReqest = null;
    }

    void GetImage(WsMediaFile f)
    {
        Tools.FormatMediaFileData(f);
        string sign = f.fileMd5!;
        if (NowScreenImgSign == sign) return;
        if (!f.isupdate && NowScreenImgSign.Length > 0 && NowScreenImgDownloadRequest is { } running)
        {
            NowScreenImgSign = "";
            NowScreenImgDownloadRequest = null;
            if (IsAlive(running)) running.Cancel();
        }
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        var request = LocalFileCache.GetLocalPath(f.url ?? "", f.name ?? "", sign, r => ImageFetched(f, r), _ => { },
            cancancle: true, islog: true, iswsprogress: true, isapiprogress: false, timeout: 0);
        if (f.isupdate) return;
        NowScreenImgSign = sign;
        NowScreenImgDownloadRequest = request;
    }

    void ImageFetched(WsMediaFile f, WebResponse r)
    {
        if (!IsAlive(this)) return;
        if (r.Error is not null)
        {
            if (!f.isupdate && NowScreenImgSign == f.fileMd5)
            {
                NowScreenImgSign = "";
                NowScreenImgDownloadRequest = null;
            }
            return;
        }
        string path = r.localpath ?? "";
        if (f.isupdate)
        {
            WebRequest.GetImg("File://" + path, loaded =>
            {
                if (loaded.Error is not null || loaded.img is null) { Debug.LogWarning(LoadFailed + loaded.Error); return; }
                updatebigscreentexture = loaded.img;
                MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenUpdateImage), path, loaded.img, 0f);
            }, null, NoTimeOut);
            return;
        }
        nowImgUrl = f;
        WebRequest.GetImg("File://" + path, loaded =>
        {
            if (!IsAlive(this)) return;
            if (loaded.Error is not null || loaded.img is null)
            {
                Debug.LogWarning(LoadFailed + loaded.Error);
                if (NowScreenImgSign == f.fileMd5)
                {
                    NowScreenImgSign = "";
                    NowScreenImgDownloadRequest = null;
                }
                return;
            }
            var tex = loaded.img;
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowImage), path, tex, 0f);
            if (Math.Max(tex.width, tex.height) >= ScreenimagesizeConstract) return;
            SetBigScreenImage(tex);
            NowScreenMovieSign = "";
        }, null, 10);
    }

    void GetMovie(WsMediaFile f)
    {
        Tools.FormatMediaFileData(f);
        string sign = f.fileMd5!;
        if (NowScreenMovieSign == sign) return;
        if (!f.isupdate && NowScreenMovieSign.Length > 0 && NowScreenMovieDownloadReqest is { } running)
        {
            NowScreenMovieSign = "";
            NowScreenMovieDownloadReqest = null;
            if (IsAlive(running)) running.Cancel();
        }
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        var request = LocalFileCache.GetLocalPath(f.url ?? "", f.name ?? "", sign, r => MovieFetched(f, r), _ => { },
            cancancle: true, islog: true, iswsprogress: true, isapiprogress: false, timeout: 0);
        if (f.isupdate) return;
        NowScreenMovieSign = sign;
        NowScreenMovieDownloadReqest = request;
    }

    void MovieFetched(WsMediaFile f, WebResponse r)
    {
        if (!IsAlive(this)) return;
        if (r.Error is not null)
        {
            if (!f.isupdate && NowScreenMovieSign == f.fileMd5)
            {
                NowScreenMovieSign = "";
                NowScreenMovieDownloadReqest = null;
            }
            if (r.Error != "cancel")
                InfoController.Show(string.Format(CultureInfo.InvariantCulture, LanguageDataBase.GetLanguageString(TextGroup, "BigScreenController_5"), f.name),
                    InfoColor.red, 6f);
            return;
        }
        if (f.isupdate) return;
        NowScreenMovieDownloadReqest = null;
        if (NowScreenMovieSign.Length == 0) return;
        if (moveloadDirect) MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenPrepareVideo), this, r.localpath, 0f);
        else
        {
            NowScreenMovieSign = "";
            if (r.islocalfile) MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenPrepareVideo), this, r.localpath, 0f);
        }
        NowScreenImgSign = "";
    }
}
