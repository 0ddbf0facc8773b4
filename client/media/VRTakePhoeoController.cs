using System.Collections;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;

/// <summary>
/// The in-room photo: renders one frame through the photo camera, encodes it as a JPEG on a worker, posts it
/// to the scripts and, when the built-in drive is in use and online, uploads it into the drive's photo
/// folder. An upload that fails in transport or gets an unreadable reply keeps the JPEG under the persistent
/// data folder "Photos/". The drive token travels only over https (http only to this machine or with the
/// development switch) and never reaches the log.
/// </summary>
public class VRTakePhoeoController : Behaviour
{
    const string TextGroup = "VRController_TakePhoeo";
    const string KodKind = "1";
    /// <summary>The drive folder photos are uploaded into.</summary>
    public const string DriveFolder = "/VRPhoto/";
    /// <summary>The folder under the persistent data folder that keeps photos whose upload failed.</summary>
    public const string KeptFolder = "Photos";
    public const int JpegQuality = 75;

    public Camera? ThirdCamera;
    /// <summary>Capture target; when not set, one is made for each capture and destroyed afterwards.</summary>
    public RenderTexture? rttex;
    /// <summary>The renderer works in gamma space, so this changes nothing.</summary>
    public bool bRenderGama;
    public int renderWidth = 1920;
    public int renderHeight = 1080;
    public int renderDepth = 24;
    public int renderTextureFormat;
    public SceneObject? photobutton;
    public bool IsTakeEnabled;
    /// <summary>A photo is being taken or uploaded; a new one is refused meanwhile.</summary>
    public bool isuploading;

    /// <summary>The local wall clock the photo names are made from.</summary>
    public static Func<DateTime> LocalNow = () => DateTime.Now;

    Action<PersionViewModeState>? viewHandler;
    ThirdPersionController? viewController;

    protected override void Start()
    {
        viewController = ThirdPersionController.Instance;
        if (!IsAlive(viewController)) return;
        viewHandler = m => OnViewModeChange((int)m);
        viewController!.AddViewModeChangeHandle(viewHandler);
    }

    protected override void OnDestroy()
    {
        if (viewHandler is not null && IsAlive(viewController)) viewController!.RemoveViewModeChangeHandle(viewHandler);
        viewHandler = null;
    }

    public void OnViewModeChange(int viewmode)
    {
        _ = viewmode;
        if (ThirdPersionController.Instance is { } c && IsAlive(c)) c.ReCalculatePhotoCamera();
    }

    /// <summary>The photo trigger.</summary>
    public void Captrue()
    {
        if (KodEnable() is not { } enabled) return;
        if (!enabled) { Info("VRTakePhoeoController_0", InfoColor.red); return; }
        if (isuploading) { Info("VRTakePhoeoController_3", InfoColor.yellow); return; }
        isuploading = true;
        StartCoroutine(CaptureRoutine());
        Info("VRTakePhoeoController_2", InfoColor.black);
    }

    /// <summary>Switches the own photo button.</summary>
    public void SetPhotoEnable(bool en)
    {
        if (KodEnable() is not true) return;
        if (IsAlive(photobutton) && photobutton!.GetComponent<Button>() is { } button) button.interactable = en;
        IsTakeEnabled = en;
    }

    /// <summary>Switches the photo button of every other member.</summary>
    public void AdminSetOtherPhotoEnable(bool en)
    {
        if (GameManager.instance?.orderController is { } orders && IsAlive(orders))
            orders.CommitWsEnumOrder(en ? VROrderName.pon : VROrderName.poff, isother: true, ismyself: false);
        else Debug.LogWarning("VRTakePhoeoController: no order controller; the photo switch was not sent");
    }

    /// <summary>"Photo_" year "_" month "_" day "_" hhmmss ".jpg", all but the year two digits.</summary>
    public static string PhotoName(DateTime t) =>
        $"Photo_{t.Year}_{t.Month:00}_{t.Day:00}_{t.Hour:00}{t.Minute:00}{t.Second:00}.jpg";

    IEnumerator CaptureRoutine()
    {
        yield return new WaitForEndOfFrame();
        Texture2D? tex = Capture();
        if (tex is null) { isuploading = false; yield break; }
        // the encode runs on a worker; the frame loop goes on meanwhile
        var encode = Task.Run(() => tex.EncodeToJPG(JpegQuality));
        while (!encode.IsCompleted) yield return null;
        Destroy(tex);
        if (!encode.IsCompletedSuccessfully)
        {
            Debug.LogError("VRTakePhoeoController: the photo could not be encoded: " + encode.Exception?.GetBaseException().Message);
            isuploading = false;
            yield break;
        }
        yield return UploadRoutine(encode.Result);
    }

    /// <summary>Renders the photo camera once and reads the picture back; null when there is no camera.</summary>
    Texture2D? Capture()
    {
        bool thirdWasEnabled = IsAlive(ThirdCamera) && ThirdCamera!.enabled;
        Camera? screenCamera = GameManager.instance?.pcScreenCameraControler?.RendertextureCamera;
        bool screenOn = IsAlive(screenCamera) && screenCamera!.enabled;
        // the photo camera is picked when the view mode changes; before the first change, now
        if (!IsAlive(mStaticThings.I?.Photocamera) && ThirdPersionController.Instance is { } view && IsAlive(view)) view.ReCalculatePhotoCamera();
        Camera? photo = mStaticThings.I?.Photocamera;
        Camera? cam = IsAlive(ThirdCamera) && (screenOn || thirdWasEnabled) ? ThirdCamera : IsAlive(photo) ? photo : null;
        if (cam is null)
        {
            Debug.LogWarning("VRTakePhoeoController: no photo camera; no photo taken");
            return null;
        }
        cam.enabled = true;
        bool made = !IsAlive(rttex);
        if (made) rttex = new RenderTexture(renderWidth, renderHeight, renderDepth);
        RenderTexture target = rttex!;
        RenderTexture? previous = RenderTexture.active;
        cam.targetTexture = target;
        RenderTexture.active = target;
        cam.Render();
        var tex = new Texture2D(target.width, target.height, TextureFormat.ARGB32, false, true);
        tex.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        tex.Apply(false);
        RenderTexture.active = previous;
        if (made)
        {
            Destroy(target);
            rttex = null;
        }
        cam.targetTexture = null;
        if (IsAlive(photo)) photo!.enabled = false;
        if (IsAlive(ThirdCamera))
        {
            bool mobileVr = mStaticThings.I is { isVRApp: true, ismobile: true };
            ThirdCamera!.enabled = thirdWasEnabled && !mobileVr;
        }
        return tex;
    }

    IEnumerator UploadRoutine(byte[] jpg)
    {
        string name = PhotoName(LocalNow());
        MessageDispatcher.Post(nameof(KodCloudVRLoginEvents.KodUploadFileBytes), this,
            new KodCloudVRFileParames { bytes = jpg, filename = name, ext = "image/jpeg" }, 0f);
        if (Data("nowfilekind") as string != KodKind) { isuploading = false; yield break; }
        if (KodExplorerVRController.I is not { isKODonline: true })
        {
            Info("VRTakePhoeoController_6", InfoColor.yellow);
            isuploading = false;
            yield break;
        }
        string url = KodFileService.gateway + "?explorer/fileUpload&upload_to=" + DriveFolder + "&name=" + Uri.EscapeDataString(name);
        if (!TokenMayTravel(url))
        {
            Debug.LogWarning("VRTakePhoeoController: the upload to " + WebRequest.DisplayName(url) + " was refused: the drive token goes only over https");
            yield return Keep(jpg, name);
            yield break;
        }
        var heads = new Dictionary<string, string>
        {
            ["Content-Disposition"] = "form-data; name='file'; filename='" + name + "'",
            ["Content-Type"] = "image/jpeg",
            ["accessToken"] = KodFileService.token,
        };
        // the reply is read inside the callback: the response is cleared after it
        bool done = false;
        string? failure = null;
        bool? code = null;
        WebRequest.PostRaw(url, jpg, r =>
        {
            failure = r.Error;
            code = r.Error is null ? ReplyCode(r.txt) : null;
            done = true;
        }, heads: heads);
        while (!done) yield return null;
        if (code is null)
        {
            Debug.LogWarning("VRTakePhoeoController: the photo upload failed: " + (failure ?? "unreadable reply"));
            yield return Keep(jpg, name);
            yield break;
        }
        isuploading = false;
        if (code.Value) Info("VRTakePhoeoController_4", InfoColor.green);
        else Info("VRTakePhoeoController_5", InfoColor.red);
    }

    /// <summary>Shows the failure and writes the photo under the persistent data folder, off the frame loop.</summary>
    IEnumerator Keep(byte[] jpg, string name)
    {
        Info("VRTakePhoeoController_5", InfoColor.red);
        string path = Path.Combine(Application.persistentDataPath, KeptFolder, name);
        var write = Task.Run(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, jpg);
        });
        while (!write.IsCompleted) yield return null;
        if (write.IsCompletedSuccessfully) Debug.Log("VRTakePhoeoController: the photo was kept as " + path);
        else Debug.LogError("VRTakePhoeoController: the photo could not be kept: " + write.Exception?.GetBaseException().Message);
        isuploading = false;
    }

    /// <summary>https, or plain http to this machine or with the development switch.</summary>
    internal static bool TokenMayTravel(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && MainServerUrl.HttpAllowed(uri);
    }

    /// <summary>The reply's "code" when the reply is a JSON object whose "code" is a boolean; null otherwise.</summary>
    static bool? ReplyCode(string? txt)
    {
        if (string.IsNullOrEmpty(txt)) return null;
        try
        {
            return Newtonsoft.Json.Linq.JToken.Parse(txt) is Newtonsoft.Json.Linq.JObject o
                && o["code"] is { Type: Newtonsoft.Json.Linq.JTokenType.Boolean } c ? (bool)c : null;
        }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    static bool? KodEnable() => Data("KodEnable") as bool?;

    static object? Data(string key) => HotfixMessagePipe.Instance is { } pipe && IsAlive(pipe) ? pipe.GetData(key) : null;

    static void Info(string id, InfoColor color) => InfoController.Show(LanguageDataBase.GetLanguageString(TextGroup, id), color, 4f);
}
