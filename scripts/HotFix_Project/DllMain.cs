using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>Entry of the system scripts: the message pipe, the file cache and its answers, the host's handlers, the loading screen, then the login and the menus.</summary>
public static class DllMain
{
    public const string Marker = "HotFix_Project.DllMain.Main ran";
    public const string PingMessage = "HotFixPing";

    public static int MainCalls;
    public static int Pings;
    public static object? LastPing;

    public static void Main()
    {
        MainCalls++;
        Debug.Log(Marker);
        MessageDispatcher.AddListener(PingMessage, OnPing, immediate: true);
        if (HotfixMessagePipe.Instance is { } pipe) PipeFunctions.Install(pipe);
        NorvexVR.Caches.LocalFileCache.Open();
        NorvexVR.Caches.LocalCacheFileResponder.Install();
        HostHandlers.Install();
        LoadingTemplate.Install();
        GuestLogin.Install();
        VoiceEngine.Install();
        VideoCapture.Install();
        DesktopShare.Install();
    }

    static void OnPing(IMessage message)
    {
        Pings++;
        LastPing = message.Data;
        if (message.Data is "throw") throw new InvalidOperationException("ping refused by the script");
    }

    public static void Fail() => throw new InvalidOperationException("thrown by the script");
}
