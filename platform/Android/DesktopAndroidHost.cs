using NorvexVR.Engine;

namespace NorvexVR.Platform.Android;

/// <summary>The stand-in on a desktop, where no Android host embeds the client: every call is one error line.</summary>
public sealed class DesktopAndroidHost : IAndroidHost
{
    public static readonly DesktopAndroidHost Instance = new();

    DesktopAndroidHost() { }

    public void CallStatic(string className, string method, string text) =>
        Debug.LogError($"no Android host: {className}.{method} not called");
}
