using System.Reflection;
using QuenbySDK;

namespace NorvexVR.Client.Sdk;

/// <summary>
/// What scene and instance libraries call instead of the facade's secret getters (the key, the token, the voice key and the URL tail that holds the key and token): their calls are redirected
/// here when the library is loaded, so they get the empty text and one warning line.
/// </summary>
public static class ScriptSecretGuard
{
    public static string GetApiKey(VEVuzezo sdk) => Refuse(nameof(VEVuzezo.GetApiKey));

    public static string GetApiToken(VEVuzezo sdk) => Refuse(nameof(VEVuzezo.GetApiToken));

    public static string GetNowRoomVoiceAppKey(VEVuzezo sdk) => Refuse(nameof(VEVuzezo.GetNowRoomVoiceAppKey));

    public static string GetPlatformTokenFixUrl(VEVuzezo sdk) => Refuse(nameof(VEVuzezo.GetPlatformTokenFixUrl));

    static string Refuse(string getter)
    {
        VEVuzezo.ScriptIsAsking(out var domain);
        VEVuzezo.RefuseSecret(getter, domain);
        return "";
    }

    /// <summary>Each secret getter with the guard a scene or instance library calls instead.</summary>
    internal static IEnumerable<(MethodBase Getter, MethodInfo Guard)> Redirections()
    {
        foreach (var guard in typeof(ScriptSecretGuard).GetMethods(BindingFlags.Public | BindingFlags.Static))
            yield return (typeof(VEVuzezo).GetMethod(guard.Name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!, guard);
    }
}
