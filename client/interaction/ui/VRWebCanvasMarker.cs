using NorvexVR.Engine;

/// <summary>
/// Marks a canvas that shows a web page: web-view code finds it on a pointed object to work out the page
/// coordinates of the laser. At start it names its object after the web canvas and points the canvas's
/// event camera at the current main camera.
/// </summary>
public class VRWebCanvasMarker : Behaviour
{
    public string webid = "";
    /// <summary>The first address to open.</summary>
    public string Starturl = "";
    public List<SceneObject?> pinmark = new();
    public KeyboardManager? keyboard;
    /// <summary>Only admins can point at it.</summary>
    public bool AdminOnly;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Starturl) && VRSetVersionController.nowAppname is { Length: > 0 } app && IsPlainName(app)
            && File.Exists(Path.Combine(Application.readOnlyDataPath, "apps", app, "index.html")))
            Starturl = "streaming-assets://apps/" + app + "/index.html";
        sceneObject.name = webid;
        if (GetComponent<Canvas>() is { } canvas && mStaticThings.I?.GetCurrentMainCamera() is { } main && IsAlive(main))
            canvas.worldCamera = main.GetComponent<Camera>();
    }

    // The application name comes from the build configuration; it must not lead the lookup out of apps/.
    static bool IsPlainName(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');
}
