using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>Entry of the scene and instance library fixture: counts its runs per domain and can listen and fail.</summary>
public static class DllMain
{
    public const string Marker = "Dll_Project.DllMain.Main ran";
    public const string PingMessage = "DllPing";

    public static int MainCalls;
    public static string? InstanceName;

    public static void Main()
    {
        MainCalls++;
        Debug.Log(Marker);
    }

    public static void Main(string dllName)
    {
        MainCalls++;
        InstanceName = dllName;
        Debug.Log(Marker + " for " + dllName);
    }

    public static void Listen() => MessageDispatcher.AddListener(PingMessage, OnPing, immediate: true);

    static void OnPing(IMessage message)
    {
        if (message.Data is "throw") throw new InvalidOperationException("ping refused by the scene script");
    }

    public static void FailAfterGuardedCall()
    {
        EngineObject.Destroy(null);
        throw new InvalidOperationException("thrown by the scene script");
    }

    public static void FailInsideGuardedCall()
    {
        Transform? none = null;
        none!.SetParent(null);
    }
}
