using QuenbySDK;

#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>Asks the facade for the secrets: directly, and through reflection and a delegate.</summary>
public static class SdkSecrets
{
    public static string[] Read()
    {
        var sdk = VEVuzezo.Instance;
        return [sdk.GetApiKey(), sdk.GetApiToken(), sdk.GetNowRoomVoiceAppKey() ?? "<null>"];
    }

    public static string ReadThroughReflection()
    {
        var key = (string)typeof(VEVuzezo).GetMethod(nameof(VEVuzezo.GetApiKey))!.Invoke(VEVuzezo.Instance, null)!;
        return key.Trim();
    }

    public static string ReadThroughDelegate()
    {
        Func<string> read = VEVuzezo.Instance.GetApiToken;
        var token = read();
        return token.Trim();
    }
}
