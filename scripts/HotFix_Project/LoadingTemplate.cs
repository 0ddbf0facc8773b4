using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// Answers the loading screen's request for its content: the name of the scene being loaded and the loading
/// picture, and hands it the progress reports.
/// </summary>
public static class LoadingTemplate
{
    public const string Request = "LoadLoadingTemplate";
    public const string Progress = "LoadingSceneProgress";

    static readonly HashSet<VRSceneLoadingProgressController> fed = [];
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        MessageDispatcher.AddListener(Request, OnRequest, immediate: true);
        MessageDispatcher.AddListener(Progress, OnProgress, immediate: true);
    }

    static void OnRequest(IMessage message)
    {
        string name = mStaticThings.I?.nowSceneLoadName ?? "";
        foreach (var screen in EngineObject.FindObjectsOfType<VRSceneLoadingProgressController>())
        {
            if (screen.scenename is { } text) text.text = name;
            if (screen.iconimage is { } icon) icon.sprite = screen.Loadingicon ?? screen.Defaulticon;
            if (screen.loadprogress is { } bar) bar.fillAmount = 0f;
            fed.Add(screen);
        }
    }

    static void OnProgress(IMessage message)
    {
        fed.RemoveWhere(s => !EngineObject.IsAlive(s));
        foreach (var screen in fed) screen.LoadingSceneProgress(message);
    }
}
