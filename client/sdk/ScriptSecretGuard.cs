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

    // ---- reads of the global state's fields behind the getters

    public static string ApiKeyField() => Refuse("mStaticThings.apikey");

    public static string ApiTokenField() => Refuse("mStaticThings.apitoken");

    public static string UrlTokenFixField() => Refuse("mStaticThings.urltokenfix");

    public static string? VoiceAppKeyField(mStaticThings state)
    {
        // the read it replaces fails on a null object first
        if (state is null) throw new NullReferenceException();
        return Refuse("mStaticThings.nowRoomGMEappKey");
    }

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
            if (guard.Name.StartsWith("Get", StringComparison.Ordinal))
                yield return (typeof(VEVuzezo).GetMethod(guard.Name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!, guard);
    }

    /// <summary>Each field behind a secret getter with the guard a scene or instance library reads it through.</summary>
    internal static IEnumerable<(FieldInfo Field, MethodInfo Guard)> FieldReads()
    {
        const BindingFlags Any = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance;
        var guards = typeof(ScriptSecretGuard);
        yield return (typeof(mStaticThings).GetField(nameof(mStaticThings.apikey), Any)!, guards.GetMethod(nameof(ApiKeyField))!);
        yield return (typeof(mStaticThings).GetField(nameof(mStaticThings.apitoken), Any)!, guards.GetMethod(nameof(ApiTokenField))!);
        yield return (typeof(mStaticThings).GetField(nameof(mStaticThings.urltokenfix), Any)!, guards.GetMethod(nameof(UrlTokenFixField))!);
        yield return (typeof(mStaticThings).GetField(nameof(mStaticThings.nowRoomGMEappKey), Any)!, guards.GetMethod(nameof(VoiceAppKeyField))!);
    }
}
