using NorvexVR.Engine;

namespace NorvexVR.Platform.Android;

/// <summary>The link to the Android host: outgoing class-method calls and incoming messages to named objects.</summary>
public static class AndroidHost
{
    static IAndroidHost current = DesktopAndroidHost.Instance;

    /// <summary>The host in use; the desktop stand-in unless one is installed. Null puts the stand-in back.</summary>
    public static IAndroidHost Current
    {
        get => current;
        set => current = value ?? DesktopAndroidHost.Instance;
    }

    /// <summary>Delivers a host message: calls <paramref name="method"/> with <paramref name="text"/> on the scene object named <paramref name="objectName"/>.</summary>
    public static void Deliver(string objectName, string method, string text) =>
        SceneObject.SendMessage(objectName, method, text);
}
