/*
 * Shows, on the dot the teleport arc points at, a figure of the member who would land there, and
 * recolours and shifts the dot's tip and frame meanwhile. Enter and exit messages go to each
 * listening dot, and Mine lets through just those that carry this dot's collider. OnEnter picks
 * the member and makes the figure; OnExit removes it. In between, UpdateHumanShadow has to be
 * called from outside, as the dot has no update of its own; WsPlayceController does so while
 * shadowEnabled is set.
 */
using NorvexVR.Engine;

/// <summary>A place dot: a spot with a facing that the teleport arc can point at; previews who would land there.</summary>
public class VRPlayceDot : Behaviour
{
    public PlayceDotKind dotkind;
    public SceneObject? _coll;
    public bool isPlaced;
    public string PlacedWSID = "";
    public SceneObject? _kuang;
    public SceneObject? _tip;
    public SceneObject? _tipkuang_normal;
    public SceneObject? _tipkuang_direction;
    public SceneObject? _tipkuang_recenter;
    public SceneObject? tipKuang;
    public Material? playcetip_normal;
    public Material? playcetip_sel;
    public SceneObject? human;
    public bool isEnter;
    public SceneObject? humantemplate;
    public SceneObject? humanshadow;
    public bool shadowEnabled;
    public string nowhuamwsid = "";

    protected override void Start()
    {
        if (IsAlive(_coll))
            (_coll!.GetComponent<VRPlayceDotMark>() ?? _coll.AddComponent<VRPlayceDotMark>()).PlayceDot = sceneObject;
        // Previews are built from humantemplate, so that has to be a different object from human,
        // which is gone after this step.
        if (IsAlive(human))
            Destroy(human!);
        tipKuang = dotkind switch
        {
            PlayceDotKind.direction => _tipkuang_direction,
            PlayceDotKind.recenter => _tipkuang_recenter,
            _ => _tipkuang_normal,
        };
        foreach (SceneObject? frame in new[] { _tipkuang_normal, _tipkuang_direction, _tipkuang_recenter })
            if (IsAlive(frame) && frame != tipKuang)
                frame!.SetActive(false);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRPlaycePointEnter), OnEnter, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRPlaycePointExit), OnExit, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRPlaycePointEnter), OnEnter, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRPlaycePointExit), OnExit, immediate: true);
    }

    /// <summary>
    /// Gives the caller a usable message in either case: data of another type yields an empty one
    /// and false. The live check on _coll keeps a dot without a collider from matching a message
    /// whose collider is null.
    /// </summary>
    bool Mine(IMessage message, out PlayceEnterMessage enter)
    {
        enter = message.Data as PlayceEnterMessage ?? new PlayceEnterMessage();
        return message.Data is PlayceEnterMessage && IsAlive(_coll) && enter.coll == _coll;
    }

    void OnEnter(IMessage message)
    {
        if (!Mine(message, out PlayceEnterMessage enter))
            return;
        // An id in the message wins, which is how a group assigns members to dots. Without one,
        // the single kind previews the selected member and other kinds the user: an empty wsid
        // with kind all gives mAvatarID.
        mStaticThings? things = mStaticThings.I;
        string? member = !string.IsNullOrEmpty(enter.wsid) ? enter.wsid
            : enter.teleportKind == WsTeleportKind.single ? things?.NowSelectedAvararid : things?.mAvatarID;
        CreateHumanShadow(member ?? "");
        isEnter = true;
        Paint(playcetip_sel);
        // Ends a running move first; otherwise the 0.3 s way back and the 0.8 s way out could both
        // drive the same z.
        _tip?.transform.TweenKill();
        tipKuang?.transform.TweenKill();
        if (IsAlive(_tip)) _tip!.transform.TweenLocalMove(WithZ(_tip.transform.localPosition, 0.00178f), 0.8f).SetEase(Ease.OutBack).SetId(_coll);
        if (IsAlive(tipKuang)) tipKuang!.transform.TweenLocalMove(WithZ(tipKuang.transform.localPosition, 0.00108f), 0.8f).SetEase(Ease.OutBack).SetId(_coll);
    }

    void OnExit(IMessage message)
    {
        if (!Mine(message, out _))
            return;
        isEnter = false;
        Paint(playcetip_normal);
        _tip?.transform.TweenKill();
        tipKuang?.transform.TweenKill();
        if (IsAlive(_tip)) _tip!.transform.TweenLocalMove(WithZ(_tip.transform.localPosition, 0f), 0.3f).SetId(_coll);
        if (IsAlive(tipKuang)) tipKuang!.transform.TweenLocalMove(WithZ(tipKuang.transform.localPosition, 0f), 0.3f).SetId(_coll);
        DeleteHumanShadow();
    }

    static Vector3 WithZ(Vector3 v, float z) => new(v.x, v.y, z);

    void Paint(Material? material)
    {
        if (material is null)
            return;
        foreach (SceneObject? part in new[] { _kuang, _tip, tipKuang })
            if (part?.GetComponent<Renderer>() is { } renderer)
                renderer.sharedMaterial = material;
    }

    /// <summary>Shows the figure of a member on this dot, unless that member already holds it.</summary>
    public void CreateHumanShadow(string id)
    {
        if (isPlaced && PlacedWSID == id)
            return;
        shadowEnabled = true;
        nowhuamwsid = id;
        // A live figure is reused for the next member: just nowhuamwsid changes, while the
        // object's name keeps the first id. Go by the field, not by the name.
        if (IsAlive(humanshadow) || !IsAlive(humantemplate))
            return;
        humanshadow = Instantiate(humantemplate!);
        humanshadow.name = "_Playce_temp_" + id;
        humanshadow.transform.SetParent(transform, false);
        humanshadow.transform.localScale = Vector3.one;
        humanshadow.transform.localPosition = Vector3.zero;
        humanshadow.transform.localRotation = Quaternion.identity;
    }

    public void DeleteHumanShadow()
    {
        if (!IsAlive(humanshadow))
            return;
        Destroy(humanshadow!);
        humanshadow = null;
        nowhuamwsid = "";
        shadowEnabled = false;
    }

    /// <summary>Puts the figure where the member's head would stand after the move.</summary>
    public void UpdateHumanShadow()
    {
        if (!IsAlive(humanshadow))
            return;
        mStaticThings? things = mStaticThings.I;
        Transform figure = humanshadow!.transform;
        if (dotkind == PlayceDotKind.recenter)
        {
            figure.localPosition = Vector3.zero;
            figure.localRotation = Quaternion.identity;
            return;
        }
        Vector3 headLocal;
        float headYaw, worldYaw;
        // The user's pose is read live from the camera. Another member's comes from the entry in
        // DynClientAvatarsDic; while there is none, the figure stays where it was.
        if (nowhuamwsid == things?.mAvatarID)
        {
            if (!IsAlive(things.Maincamera))
                return;
            headLocal = things.Maincamera!.localPosition;
            headYaw = VRPlayceporterController.Yaw(things.Maincamera.localRotation);
            worldYaw = IsAlive(things.MainVRROOT) ? VRPlayceporterController.Yaw(things.MainVRROOT!.rotation) : 0f;
        }
        else
        {
            if (!mStaticThings.DynClientAvatarsDic.TryGetValue(nowhuamwsid, out WsAvatarFrameJian? frame) || frame.cp is null)
                return;
            headLocal = frame.cp.hp;
            headYaw = VRPlayceporterController.Yaw(frame.cp.hr);
            worldYaw = VRPlayceporterController.Yaw(frame.wr);
        }
        // MoveRig gives the rig this dot's rotation, so the head's offset and yaw inside the rig
        // count directly as the figure's inside the dot. Height is dropped to keep the figure on
        // the dot's plane.
        if (dotkind == PlayceDotKind.direction)
        {
            figure.localEulerAngles = new Vector3(0f, headYaw, 0f);
            figure.localPosition = new Vector3(headLocal.x, 0f, headLocal.z);
            return;
        }
        // MoveRig leaves the rig's rotation alone for this kind, so the offset is turned by the
        // rig's yaw and the dot's own yaw is then taken out. With head 30, rig 90 and dot 40
        // degrees, the figure's local yaw is 80; under an unrotated parent the dot adds its 40
        // back, giving 120, which is 30 + 90.
        Quaternion back = R(-VRPlayceporterController.Yaw(transform.localRotation));
        Vector3 o = back * (R(worldYaw) * new Vector3(headLocal.x, 0f, headLocal.z));
        figure.localRotation = R(headYaw) * R(worldYaw) * back;
        figure.localPosition = new Vector3(o.x, 0f, o.z);
    }

    static Quaternion R(float yaw) => Quaternion.Euler(0f, yaw, 0f);
}
