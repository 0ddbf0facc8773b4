using NorvexVR.Engine;

namespace NorvexVR.Client.Media;

/// <summary>
/// The standard big screen built in code: a 3.84 m curved world canvas with the picture surface and the web
/// surface, and a grab handle under it. Scene files describe the same layout; tests and tools build it here.
/// </summary>
public static class BigScreenLayout
{
    /// <summary>Canvas pixels per metre of the screen.</summary>
    public const float MetresPerPixel = 0.001f;

    /// <summary>The longest side the screen's canvas is drawn at, in texture pixels: enough for a room's view, and cheap to redraw.</summary>
    public const int SurfaceSide = 960;

    public static BigScreenController Build(string name = "BigScreen", Transform? parent = null)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        var screenRoot = new SceneObject("ScreenRoot");
        screenRoot.transform.SetParent(root.transform, false);

        var canvasObject = new SceneObject("BigscreenCanvas");
        canvasObject.transform.SetParent(screenRoot.transform, false);
        var rt = canvasObject.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(3840f, 2160f);
        canvasObject.transform.localScale = Vector3.one * MetresPerPixel;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.maxSurfaceSide = SurfaceSide;
        var curved = canvasObject.AddComponent<CurvedUISettings>();

        var picture = UIBuilder.CreateStretched("Bigscreen", canvasObject.transform);
        var image = UIBuilder.CreateStretched("screenimg", picture.transform).sceneObject.AddComponent<Image>();
        image.color = Color.white;
        // The picture takes no pointer: the pen and the laser reach past it.
        image.raycastTarget = false;
        var web = UIBuilder.CreateStretched("Webscreen", canvasObject.transform);
        web.sceneObject.AddComponent<Image>().color = new Color(0.12f, 0.12f, 0.14f, 1f);
        web.sceneObject.SetActive(false);

        var handle = new SceneObject("GrabHandle");
        handle.transform.SetParent(screenRoot.transform, false);
        handle.transform.localPosition = new Vector3(0f, -1.2f, 0f);
        handle.transform.localScale = new Vector3(0.6f, 0.06f, 0.06f);
        handle.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Cube);
        handle.AddComponent<MeshRenderer>();
        var grab = handle.AddComponent<BoxCollider>();
        grab.enabled = false;

        var c = root.AddComponent<BigScreenController>();
        c.ScreenRoot = screenRoot;
        c.BigscreenCanvas = curved;
        c.Bigscreen = picture.sceneObject;
        c.WebscreenCanvas = canvas;
        c.Webscreen = web.sceneObject;
        c.screenimg = image;
        c.grabhandel = grab;
        root.SetActive(true);
        return c;
    }
}
