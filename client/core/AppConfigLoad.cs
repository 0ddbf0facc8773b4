using NorvexVR.Engine;

/// <summary>Holds the build configuration and the scripts' login settings for the whole run.</summary>
public class AppConfigLoad : Behaviour
{
    public static AppConfigLoad? instance;
    public static APPConfigs aPPConfigs = new();
    public static string sdkConfig = "";

    protected override void Awake() => instance = this;
}
