using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// The command-line movie: "--screen-movie FILE|URL" loads a movie into the room's shared video player on each
/// big screen that appears and presses play once it is ready; the play command goes through the room like a
/// member's press. "--screen-movie-load FILE|URL" only loads it: it starts when a member's play comes.
/// </summary>
public sealed class ScreenMovie : Behaviour
{
    public const string Switch = "--screen-movie";
    public const string LoadSwitch = "--screen-movie-load";

    string source = "";
    VRUniVideoPlayerController? served;
    bool played, press = true;

    public static void PlaceFromCommandLine()
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] is not (Switch or LoadSwitch) || args[i + 1].Length == 0) continue;
            var so = new SceneObject("ScreenMovie");
            EngineObject.KeepAcrossSceneLoads(so);
            string source = args[i + 1];
            // the user named this file: it may lie outside the app's folders
            if (!source.Contains("://", StringComparison.Ordinal))
            {
                source = Path.GetFullPath(source);
                MediaPlayer.TrustFile(source);
            }
            var movie = so.AddComponent<ScreenMovie>();
            movie.source = source;
            movie.press = args[i] == Switch;
            return;
        }
    }

    protected override void Update()
    {
        var player = VRUniVideoPlayerController.I;
        if (player is null || !player.isActiveAndEnabled || player.univideoPlayer is null) return;
        if (!ReferenceEquals(player, served))
        {
            served = player;
            played = false;
            Debug.Log("Screen movie: " + MediaInput.ForLog(source));
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenPrepareVideo), this, source, 0f);
            return;
        }
        if (!played && player.univideoPlayer.IsReady)
        {
            played = true;
            Debug.Log("Screen movie: ready");
            if (press) player.WsPlay();
        }
    }
}
