using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.App;

/// <summary>
/// The command-line picture: "--screen-picture FILE|URL" shows a picture on the room's big screen through the
/// scripts' big-screen module, on every big screen that appears (each room scene brings its own).
/// </summary>
public sealed class ScreenPicture : Behaviour
{
    public const string Switch = "--screen-picture";

    string source = "";
    BigScreenController? served;

    public static void PlaceFromCommandLine()
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != Switch || args[i + 1].Length == 0) continue;
            var so = new SceneObject("ScreenPicture");
            EngineObject.KeepAcrossSceneLoads(so);
            so.AddComponent<ScreenPicture>().source = UrlOf(args[i + 1]);
            return;
        }
    }

    // A local file is read through the file cache like a download, by its file URL.
    static string UrlOf(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile ? source : new Uri(Path.GetFullPath(source)).AbsoluteUri;

    protected override void Update()
    {
        var screen = GameManager.Instance?.bigScreenController;
        if (screen is null || !IsAlive(screen) || ReferenceEquals(screen, served)) return;
        // The screen listens from its start; it has had one by the frame after it woke.
        if (!screen.isActiveAndEnabled || screen.sceneObject.scene is null) return;
        served = screen;
        Debug.Log("Screen picture: " + source);
        QBBigScreen.SetBigScreenShowImage(new WsMediaFile { url = source }, 0.1f);
    }
}
