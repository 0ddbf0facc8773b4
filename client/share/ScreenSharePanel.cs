using NorvexVR.Engine;

/// <summary>
/// A panel on which a member's share is shown: it carries its record and the image widget, and announces
/// itself to the scripts (1) when it comes and (0) when it goes. <see cref="Show"/> draws a picture on it.
/// </summary>
public class ScreenSharePanel : Behaviour
{
    public ScreenSharePanelData configdata = new();
    public RawImage? rawImage;

    /// <summary>Set by the scripts: called with a panel and 1 when it announces itself, 0 when it goes.</summary>
    public static Action<ScreenSharePanel, int>? RegisterScreenSharePanel;

    Texture2D? picture;

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        RegisterScreenSharePanel?.Invoke(this, 0);
        if (picture is not null) Destroy(picture);
        picture = null;
    }

    public void Init()
    {
        if (string.IsNullOrEmpty(configdata.screenname)) configdata.screenname = sceneObject.name;
        RegisterScreenSharePanel?.Invoke(this, 1);
    }

    public bool CheckScreenShareOn() => !string.IsNullOrEmpty(configdata.shareuserid);

    /// <summary>
    /// Draws an upright RGBA picture (first row at the top) on the image widget, in a texture kept while the
    /// size stays; a buffer shorter than the size says is refused.
    /// </summary>
    public void Show(byte[] rgba, int width, int height)
    {
        if (rawImage is null || !IsAlive(rawImage) || width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4) return;
        if (picture is null || !IsAlive(picture) || picture.width != width || picture.height != height)
        {
            if (picture is not null) Destroy(picture);
            picture = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "Share " + configdata.screenname };
        }
        // the texture's first row is the bottom one: rows go straight into its pixels, turned over
        int row = width * 4;
        var into = System.Runtime.InteropServices.MemoryMarshal.AsBytes(picture.GetPixelData32());
        for (int y = 0; y < height; y++) rgba.AsSpan(y * row, row).CopyTo(into.Slice((height - 1 - y) * row, row));
        picture.Apply(false);
        rawImage.texture = picture;
    }
}
