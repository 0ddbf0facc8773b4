using NorvexVR.Engine;

/// <summary>On its first frame, fills the version label text and hides or shows UI groups after the version settings.</summary>
public class VRUIStatInitController : Behaviour
{
    /// <summary>Build number of the UI bundle.</summary>
    public string UIBundleVersion = "";
    public SceneObject?[] OtherAPPHideObjs = [];
    public SceneObject?[] OtherAPPwindwosUseObjs = [];
    public SceneObject?[] RegAndFGObjs = [];
    /// <summary>The text the version labels show: version + "." + UI bundle build number.</summary>
    public string versionText = "";

    protected override void Start()
    {
        versionText = VRSetVersionController.nowVersion + "." + UIBundleVersion;
        VRSetVersionController? version = VRSetVersionController.I;
        bool serverInput = IsAlive(version) && version!.ServerInputEnabled;
        bool registration = IsAlive(version) && version!.RegAndFgEnabled;
        if (!serverInput)
        {
            SetAll(OtherAPPHideObjs, false);
            mStaticThings? state = mStaticThings.I;
            if (!(IsAlive(state) && state!.ismobile)) SetAll(OtherAPPwindwosUseObjs, true);
        }
        if (!registration) SetAll(RegAndFGObjs, false);
    }

    static void SetAll(SceneObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (SceneObject? so in objects)
            if (IsAlive(so)) so!.SetActive(active);
    }
}
