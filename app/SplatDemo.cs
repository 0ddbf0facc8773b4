using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// The command-line splat capture: "--splat-demo" places the generated capture in the room, "--splat FILE|URL" a
/// capture file (raw ".splat" on the raw renderer; PLY or packed on the SH renderer). It stays across scene loads,
/// about two metres in front of the user's start place.
/// </summary>
public static class SplatDemo
{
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
        root.transform.position = new Vector3(0f, 1.5f, 2.2f);
        root.transform.rotation = Quaternion.Euler(-20f, 0f, 0f);
        root.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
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
