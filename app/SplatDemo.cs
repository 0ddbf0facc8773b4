using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// The command-line splat capture: "--splat-demo" places the generated capture in the room, "--splat FILE|URL" a
/// capture file (raw ".splat" on the raw renderer; PLY or packed on the SH renderer). It stays across scene loads,
/// at the room's front left: left of the home menu's panel and in view from the room.
/// </summary>
public static class SplatDemo
{
    public static readonly Vector3 Spot = new(-3.5f, 0.55f, 3.5f);

    public const string DemoSwitch = "--splat-demo";
    public const string FileSwitch = "--splat";

    public static void PlaceFromCommandLine()
    {
        string[] args = Application.GetCommandLineArgs();
        string? source = null;
        bool demo = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == DemoSwitch) demo = true;
            else if (args[i] == FileSwitch && i + 1 < args.Length && args[i + 1].Length > 0) source = args[i + 1];
        }
        if (!demo && source is null) return;
        var root = new SceneObject("SplatCapture");
        // front left of the room, beside the home menu's panel as the start camera sees it and ahead of the room's camera
        root.transform.position = Spot;
        root.transform.rotation = Quaternion.Euler(-20f, 0f, 0f);
        root.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        EngineObject.KeepAcrossSceneLoads(root);
        if (source is null)
        {
            var raw = root.AddComponent<GSRenderer>();
            raw.fileMd5 = "splat-demo";
            raw.splatAsset = SplatCaptureGenerator.Raw();
            return;
        }
        bool rawFile = source.EndsWith(".splat", StringComparison.OrdinalIgnoreCase);
        SplatModelRendererBase(root, rawFile, out GSRenderBase r);
        r.fileMd5 = Path.GetFileName(source);
        r.RenderDone = (md5, ok) => Debug.Log($"Splat capture {md5}: {(ok ? "shown" : "no splat shader")}");
        if (File.Exists(source))
        {
            byte[] bytes = File.ReadAllBytes(source);
            if (r is GSRenderer g) g.splatAsset = bytes; else ((GSTRenderer)r).splatAsset = bytes;
        }
        else
        {
            r.modelFilePath = source;
            r.RegisterModel();
        }
    }

    static void SplatModelRendererBase(SceneObject root, bool rawFile, out GSRenderBase r) =>
        r = rawFile ? root.AddComponent<GSRenderer>() : root.AddComponent<GSTRenderer>();
}
