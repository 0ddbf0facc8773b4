using NorvexVR.Engine;

/// <summary>Where the client asks the system to open another installed application by package name.</summary>
public class VROpenCustomAPKController : Behaviour
{
    static VROpenCustomAPKController? instance;

    readonly MessageHandler onOpen;

    public static VROpenCustomAPKController? I => instance;

    public VROpenCustomAPKController()
    {
        onOpen = m => DoOpenAPK(m.Sender as Dictionary<string, string>, m.Data as string ?? "");
    }

    protected override void Awake()
    {
        instance = this;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.OpenAPKByPackagename), onOpen);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.OpenAPKByPackagename), onOpen);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Asks to open <paramref name="packagename"/> with the pairs of <paramref name="datamap"/> as extras; reports nothing.</summary>
    public void DoOpenAPK(Dictionary<string, string>? datamap, string packagename)
    {
        // A desktop has no installed packages to open; callers rely on no result, so the request ends here.
        _ = datamap;
        _ = packagename;
    }
}
