using NorvexVR.Engine;

/// <summary>At start shows and hides objects by whether this is the VR app.</summary>
public class VRORNOVRMarker : Behaviour
{
    public SceneObject?[] HideInNoVR = [], HideInVR = [], ShowInNoVR = [], ShowInVR = [];

    protected override void Start()
    {
        if (mStaticThings.I is not { } st) return;
        if (st.isVRApp)
        {
            Set(HideInVR, false);
            Set(ShowInVR, true);
        }
        else
        {
            Set(HideInNoVR, false);
            Set(ShowInNoVR, true);
        }
    }

    static void Set(SceneObject?[]? list, bool active)
    {
        if (list is null) return;
        foreach (var o in list) o?.SetActive(active);
    }
}

/// <summary>Sends a custom message to the script layer; meant for a scene button or an animation event.</summary>
public class VRSendLocalCustomMessage : Behaviour
{
    public void SendCustomMessage(string CustomMessage) =>
        MessageDispatcher.Post(nameof(VrDispMessageType.CustomLocalMessage), this, CustomMessage, 0f);
}

/// <summary>Gives each listed object the material of the current render pipeline, at start and on each pipeline change.</summary>
public class VRSetURPORStandardMatController : Behaviour
{
    public List<urporstandardOBJ> changeList = new();

    MessageHandler? onChange;

    protected override void Start()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ChangePipeLine), onChange = _ => Apply(), immediate: true);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (onChange is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.ChangePipeLine), onChange, immediate: true);
    }

    void Apply()
    {
        bool urp = mStaticThings.I?.isurp == true;
        foreach (var e in changeList)
        {
            if (e?.mObj is null) continue;
            var r = (Renderer?)e.mObj.GetComponent<MeshRenderer>() ?? e.mObj.GetComponent<SkinnedMeshRenderer>();
            var mat = urp ? e.UrpMat : e.StandardMat;
            if (r is not null && mat is not null) r.sharedMaterial = mat;
        }
    }
}

/// <summary>Places the viewer's marker on a minimap from two reference points known on the map and in the world.</summary>
public class VRMapPositionController : Behaviour
{
    public Transform? small1, small2, big1, big2;
    public float fixscal;

    protected override void Start()
    {
        if (small1 is null || small2 is null || big1 is null || big2 is null) return;
        float map = small1.localPosition.x - small2.localPosition.x;
        fixscal = map == 0f ? 0f : (big1.localPosition.x - big2.localPosition.x) / map;
    }

    protected override void Update()
    {
        if (mStaticThings.I is not { } st || st.MainVRROOT is not { } rig || st.Maincamera is not { } cam) return;
        if (small1 is null || big1 is null || fixscal == 0f) return;
        float s = rig.localScale.x;
        var offset = new Vector3(s * cam.localPosition.x, 0f, s * cam.localPosition.z);
        float rigYaw = rig.eulerAngles.y;
        var p = rig.position + Quaternion.Euler(0f, rigYaw, 0f) * offset;
        var b = big1.localPosition;
        transform.localPosition = new Vector3(small1.localPosition.x + (p.x - b.x) / fixscal, small1.localPosition.y + (p.z - b.z) / fixscal, 0f);
        float yaw = (cam.localEulerAngles.y + rigYaw) % 360f;
        if (yaw < 0f) yaw += 360f;
        transform.localEulerAngles = new Vector3(0f, 0f, -90f - yaw);
    }
}
