using NorvexVR.Engine;

/// <summary>
/// Feeds the frames of the video player on its object into the image held by the hub and announces them as
/// big-screen video frames: the first after each preparation as a copy, every later one as the live texture.
/// </summary>
public class VRYoutubePlayerController : Behaviour
{
    public Image? screenimg;
    public MediaPlayer? univideoPlayer;
    public Texture2D? videoimgBlack;
    public bool sendedfirst;
    public Texture2D? firstframe;

    /// <summary>The object whose extra data names the image (entry 2); the hub's, set by the shell.</summary>
    public static Func<SceneObject?> HubObject = () => null;

    /// <summary>The big screen whose canvas is fitted to the video; found in the scene when not set.</summary>
    public BigScreenController? bigScreen;

    Sprite? shownSprite;
    Texture? spriteOf;

    protected override void Start()
    {
        if (HubObject() is { } hub && hub.GetComponent<HFExtralData>() is { ExtralDatas: { Count: > 2 } data } && IsAlive(data[2].Target))
            screenimg = data[2].Target!.GetComponent<Image>();
        univideoPlayer ??= GetComponent<MediaPlayer>();
        bigScreen ??= FindObjectOfType<BigScreenController>();
        if (univideoPlayer is null) return;
        univideoPlayer.Prepared += OnPrepared;
        univideoPlayer.ImageReady += OnFrame;
    }

    protected override void OnDestroy()
    {
        if (!IsAlive(univideoPlayer)) return;
        univideoPlayer!.Prepared -= OnPrepared;
        univideoPlayer.ImageReady -= OnFrame;
    }

    void OnPrepared(int width, int height)
    {
        sendedfirst = false;
        if (height > 0 && IsAlive(bigScreen)) bigScreen!.SetBigscreenWidth(width / (float)height);
        Show(videoimgBlack);
        univideoPlayer!.Pause();
        // frame 1 of the video
        if (univideoPlayer.Duration > 0) univideoPlayer.Position = 0f;
    }

    void OnFrame(Texture2D t)
    {
        Show(t);
        if (sendedfirst)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowVideo), this, t, 0f);
            return;
        }
        if (IsAlive(firstframe)) Destroy(firstframe);
        firstframe = TextureToTexture2D(t);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowVideoFrame), this, firstframe, 0f);
        sendedfirst = true;
    }

    void Show(Texture? t)
    {
        if (!IsAlive(screenimg) || t is null) return;
        if (!ReferenceEquals(spriteOf, t) || shownSprite is null)
        {
            shownSprite = Sprite.Create(t);
            spriteOf = t;
        }
        screenimg!.sprite = shownSprite;
    }

    /// <summary>An independent copy of a texture (8-bit RGBA, no mip levels), or <see cref="videoimgBlack"/> for none.</summary>
    public Texture2D? TextureToTexture2D(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t when IsAlive(t):
                var copy = new Texture2D(t.width, t.height, TextureFormat.RGBA32, false);
                copy.SetPixels32(t.GetPixels32());
                copy.Apply(false);
                return copy;
            case RenderTexture rt when IsAlive(rt):
                var read = new Texture2D(rt.width, rt.height, TextureFormat.RGBA32, false);
                var active = RenderTexture.active;
                RenderTexture.active = rt;
                read.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
                read.Apply(false);
                RenderTexture.active = active;
                return read;
            default:
                return videoimgBlack;
        }
    }
}
