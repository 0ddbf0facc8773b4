using NorvexVR.Engine;

/// <summary>Application name and version in force, and two switches for parts of the user interface.</summary>
public class VRSetVersionController : Behaviour
{
    /// <summary>Application version, three numbers joined by ".".</summary>
    public string versionset = "";
    /// <summary>Application name; one containing "dev" marks a development build.</summary>
    public string appnameset = "";
    public static string? nowAppname;
    public static string? nowVersion;
    /// <summary>The splash picture of the start screens.</summary>
    public Texture? splashrawimage;
    /// <summary>The icon of the headset start screen.</summary>
    public Texture? vricon;
    /// <summary>The interface offers the server input.</summary>
    public bool ServerInputEnabled;
    /// <summary>The interface offers registration and password recovery.</summary>
    public bool RegAndFgEnabled;
    public static VRSetVersionController? instance;

    public static VRSetVersionController? I => instance;

    protected override void Awake()
    {
        instance = this;
        APPConfigs? config = AppConfigLoad.aPPConfigs;
        if (!string.IsNullOrEmpty(config?.APPVersionset)) versionset = config.APPVersionset;
        if (!string.IsNullOrEmpty(config?.AppNameSet)) appnameset = config.AppNameSet;
        nowAppname = appnameset;
        nowVersion = versionset;
        mStaticThings.nowAppname = nowAppname;
        mStaticThings.nowVersion = nowVersion;
    }
}
