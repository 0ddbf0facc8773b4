using System.Collections;
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>Downloads one picture when it starts and puts it on an image element and on a 3D surface.</summary>
public class LoadTexture : Behaviour
{
    public SceneObject? plane;
    public RawImage? rawImage;

    /// <summary>The picture's address; empty by default (nothing is loaded).</summary>
    public string localPath = "";

    protected override void Start()
    {
        if (!string.IsNullOrWhiteSpace(localPath)) StartCoroutine(Load(localPath));
    }

    /// <summary>Downloads <paramref name="url"/>, logging the progress each frame; a failure is logged and changes nothing.</summary>
    public IEnumerator Load(string url)
    {
        WebResponse? done = null;
        float progress = 0f;
        WebRequest.GetImg(url, r => done = r, r => progress = r.DownloadProgress);
        while (done is null)
        {
            Debug.Log("正在下载:" + MediaInput.ForLog(url) + " 进度：" + (progress * 100f).ToString("0.00", CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
        if (done.Error is { } error || done.img is null)
        {
            Debug.LogError("LoadTexture: " + (done.Error ?? "no picture at " + MediaInput.ForLog(url)));
            yield break;
        }
        var shown = ResizeTexture(done.img, done.img.width, done.img.height);
        if (IsAlive(rawImage)) rawImage!.texture = shown;
        if (IsAlive(plane) && plane!.GetComponent<MeshRenderer>() is { } r && r.material is { } m)
        {
            m.SetTexture("_BaseMap", shown);
            m.mainTexture = shown;
        }
    }

    /// <summary>
    /// A texture of the given size with the source's picture. A copy: a second texture object over the same
    /// GPU texture would be freed twice when both are destroyed.
    /// </summary>
    public static Texture2D? ResizeTexture(Texture2D? source, int width, int height)
    {
        if (source is null || !IsAlive(source)) return null;
        Debug.Log("LoadTexture: format " + source.format);
        var copy = new Texture2D(width, height, TextureFormat.RGBA32, true);
        if (width == source.width && height == source.height) copy.SetPixels32(source.GetPixels32());
        else
        {
            var px = new Color[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) px[y * width + x] = source.GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height);
            copy.SetPixels(px);
        }
        copy.Apply();
        return copy;
    }
}
