using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.KodFileSystem;

/// <summary>
/// One tile of the drive browser: icon or thumbnail, name, size, a pick button and a refresh button.
/// Picking posts "selectFile" and refreshing "updateFile", each with the tile as sender and its item as data.
/// </summary>
public class KodFilePerview : Behaviour
{
    public Texture? LoadingTexture;
    public Texture? finalTexture;
    public Texture? folderIcon;
    public Texture? movIcon;
    public Texture? SceneIcon;
    public Texture? XSceneIcon;
    public Texture? objIcon;
    public Texture? txtIcon;
    public Texture? orderIcon;
    public Texture? cacheIcon;
    public Texture? linkIcon;
    public Texture? PDFicon;
    public Texture? PPT3d;
    public Text? sizeText;
    public Text? nameText;
    public Text? progressText;
    public SceneObject? sizeBG;
    public RawImage? perview;
    public Button? button;
    public Button? buttonupadte;
    public KodFileBase? file;

    // The thumbnail this tile loaded and owns; released when the tile shows something else.
    Texture2D? thumbnail;

    /// <summary>True while the pick collider is off: the tile is the current pick.</summary>
    public bool Selected
    {
        get => PickCollider() is { } c && !c.enabled;
        set
        {
            if (PickCollider() is { } c) c.enabled = !value;
        }
    }

    protected override void Start()
    {
        button?.onClick.AddListener(() => MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, this, file, 0f));
        buttonupadte?.onClick.AddListener(() => MessageDispatcher.Post(KodMessageTypes.UPDATE_FILE, this, file, 0f));
    }

    /// <summary>Fills the tile with <paramref name="file"/> and shows it.</summary>
    public void Show(KodFileBase file)
    {
        this.file = file;
        SetText(progressText, "");
        SetText(nameText, file.name ?? "");
        sceneObject.SetActive(true);
        if (file.isFolder)
        {
            ShowTexture(folderIcon);
            SetShown(buttonupadte?.sceneObject, false);
            SetShown(sizeText?.sceneObject, false);
            SetShown(sizeBG, false);
            return;
        }

        string serverExt = (file as KodFile)?.ext ?? "";
        string ext = serverExt.ToLowerInvariant();
        SetShown(buttonupadte?.sceneObject, true);
        SetShown(sizeText?.sceneObject, true);
        SetShown(sizeBG, true);
        SetText(nameText, serverExt.Length > 0 ? (file.name ?? "").Replace("." + serverExt, "", StringComparison.Ordinal) : file.name ?? "");
        SetText(sizeText, VRUtils.displayFileSize((long)Math.Min(file.size, long.MaxValue)));

        Texture? icon = ext switch
        {
            _ when VRUtils.IsSceneBundle(ext) => SceneIcon,
            _ when VRUtils.IsXSceneBundle(ext) => XSceneIcon,
            _ when VRUtils.IsMOV(ext) => movIcon,
            _ when VRUtils.IsGlb(ext) => objIcon,
            _ when VRUtils.IsTxt(ext) => txtIcon,
            _ when VRUtils.IsVrOrder(ext) => orderIcon,
            _ when VRUtils.IsCacheOrder(ext) => cacheIcon,
            _ when VRUtils.IsLinkOrder(ext) => linkIcon,
            _ when VRUtils.IsPDF(ext) => PDFicon,
            _ when VRUtils.IsPPT3d(ext) => PPT3d,
            _ => null,
        };
        if (icon is not null) { ShowTexture(icon); return; }
        if (VRUtils.IsPicture(ext)) { LoadThumbnail(file); return; }
        ShowTexture(finalTexture);
        SetText(progressText, serverExt);
    }

    /// <summary>Plain icon, refresh button hidden, not selected, tile hidden.</summary>
    public void Reset()
    {
        ShowTexture(finalTexture);
        SetShown(buttonupadte?.sceneObject, false);
        Selected = false;
        sceneObject.SetActive(false);
    }

    /// <summary>The cache sign of a file's thumbnail.</summary>
    internal static string ThumbnailSign(KodFileBase file) =>
        file.fileMd5 is { Length: 32 } md5
            ? VRUtils.GetMD5(md5 + "t")
            : VRUtils.GetMD5((file.name ?? "") + "_" + file.mtime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "t");

    void LoadThumbnail(KodFileBase shown)
    {
        ShowTexture(LoadingTexture);
        string sign = ThumbnailSign(shown);
        // Another tile is already fetching this picture.
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        LocalFileCache.GetLocalPath(KodFileService.ThumbnailUrl(shown.path), shown.name ?? "", sign, r =>
        {
            if (r.Error is not null || string.IsNullOrEmpty(r.localpath)) return;
            WebRequest.GetImg("File://" + r.localpath, img =>
            {
                if (img.Error is not null || img.img is null) return;
                // The tile may show another item by now; a late picture must not land on it.
                if (!IsAlive(this) || !ReferenceEquals(file, shown))
                {
                    Destroy(img.img);
                    return;
                }
                ShowTexture(img.img);
                thumbnail = img.img;
                SetText(progressText, "");
            });
        }, null, false, false, false, false, 0);
    }

    void ShowTexture(Texture? texture)
    {
        if (IsAlive(perview)) perview!.texture = texture;
        if (thumbnail is not null && !ReferenceEquals(thumbnail, texture))
        {
            Destroy(thumbnail);
            thumbnail = null;
        }
    }

    BoxCollider? PickCollider() => IsAlive(button) ? button!.GetComponent<BoxCollider>() : null;

    static void SetText(Text? widget, string text)
    {
        if (IsAlive(widget)) widget!.text = text;
    }

    static void SetShown(SceneObject? so, bool shown)
    {
        if (IsAlive(so)) so!.SetActive(shown);
    }

    protected override void OnDestroy() => ShowTexture(null);
}
