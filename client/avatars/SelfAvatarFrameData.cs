using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Builds the own frames from the rig: the compact frame sent many times a second, the neutral frame sent
/// while the headset is off and the full frame of joins and avatar changes. Head and hands are taken in
/// tracking space (local to the rig root), offset by the height fix node.
/// </summary>
public class SelfAvatarFrameData
{
    /// <summary>The square length under which a position counts as the origin.</summary>
    const float ZeroSqr = 9.9999994e-11f;

    public Quaternion AvatarSitRot;
    public bool IsFullBody = true;
    public float minheight = 1.1f;
    public float maxheight = 1.8f;
    public float handmaxdistance = 1.1f;
    public WsAvatarBody avatarbody = new();
    public string? avatarFrameExpandJson;
    public PoseFrameJian? nowposjian;
    public float nowscale;

    readonly IOwnAvatarSources? sources;

    /// <summary>Frames of the shared own-avatar sources.</summary>
    public SelfAvatarFrameData() { }

    /// <summary>Frames of the given sources.</summary>
    public SelfAvatarFrameData(IOwnAvatarSources sources) => this.sources = sources;

    IOwnAvatarSources Sources => sources ?? OwnAvatar.Sources;

    public WsAvatarFrameJian GetCurrentAvatarFrameJian() => FillCurrentAvatarFrameJian(new WsAvatarFrameJian(), new PoseFrameJian());

    /// <summary>
    /// The current compact frame written into <paramref name="into"/> with its pose in <paramref name="pose"/>,
    /// every field set: for a sender that cycles through records of its own.
    /// </summary>
    internal WsAvatarFrameJian FillCurrentAvatarFrameJian(WsAvatarFrameJian into, PoseFrameJian pose)
    {
        IOwnAvatarSources src = Sources;
        mStaticThings? things = mStaticThings.I;
        Transform? body = Live(src.AvatarBody);
        FillCurrentPoseJian(pose);
        if (!src.TelCtlEnabled)
            pose.hp = StaticHead;
        nowposjian = pose;
        Quaternion rotation = body is null ? Quaternion.identity : body.rotation;
        if (src.lpose == (int)AvatarActionState.Sit && things is { isVRApp: false } && IsFullBody)
            rotation = AvatarSitRot;
        into.id = things?.mAvatarID;
        into.aid = things?.aid;
        into.e = getLaserPointStatus();
        into.m = src.ismounted;
        into.p = src.nowpose;
        into.lp = src.lpose;
        into.rp = src.rpose;
        into.l = src.SendLaserWidth;
        into.vol = MicLevel(things);
        into.vr = things?.isVRApp ?? false;
        into.wp = body is null ? Vector3.zero : body.position;
        into.wr = rotation;
        into.ws = body is null ? Vector3.one : body.localScale;
        into.cp = pose;
        into.cl = things?.nowpencolor;
        into.expandjson = avatarFrameExpandJson;
        return into;
    }

    /// <summary>The frame of a user without the headset on: head at 0.8 m, identity rotations, no hands, no laser.</summary>
    public WsAvatarFrameJian GetDefaultAvatarFrameJian() => FillDefaultAvatarFrameJian(new WsAvatarFrameJian(), new PoseFrameJian());

    /// <summary>The neutral compact frame written into <paramref name="into"/> with its pose in <paramref name="pose"/>, every field set.</summary>
    internal WsAvatarFrameJian FillDefaultAvatarFrameJian(WsAvatarFrameJian into, PoseFrameJian pose)
    {
        IOwnAvatarSources src = Sources;
        mStaticThings? things = mStaticThings.I;
        Transform? body = Live(src.AvatarBody);
        into.id = things?.mAvatarID;
        into.aid = things?.aid;
        into.e = false;
        into.m = src.ismounted;
        into.p = 0;
        into.lp = 0;
        into.rp = 0;
        into.l = 0;
        into.vol = MicLevel(things);
        into.vr = things?.isVRApp ?? false;
        into.wp = body is null ? Vector3.zero : body.position;
        into.wr = body is null ? Quaternion.identity : body.rotation;
        into.ws = body is null ? Vector3.one : body.localScale;
        into.cp = FillDefaultPoseJian(pose);
        into.cl = null;
        into.expandjson = avatarFrameExpandJson;
        return into;
    }

    public WsAvatarFrame GetCurrentAvatarFrame()
    {
        IOwnAvatarSources src = Sources;
        mStaticThings? things = mStaticThings.I;
        Transform? body = Live(src.AvatarBody);
        return new WsAvatarFrame
        {
            name = things?.mNickName,
            sex = things?.msex ?? 0,
            wsid = things?.mWsID,
            scene = things?.mScene,
            vr = things?.isVRApp ?? false,
            ae = things?.SendAvatar ?? false,
            id = things?.mAvatarID,
            aid = things?.aid,
            e = things?.SelectorEnabled ?? false,
            m = src.ismounted,
            a = things?.isAdmin ?? false,
            wp = body is null ? Vector3.zero : body.position,
            vol = MicLevel(things),
            wr = body is null ? Quaternion.identity : body.rotation,
            ws = body is null ? Vector3.one : body.localScale,
            cp = GetCurrentPoseJian(),
            cl = things?.nowpencolor,
            identity = src.UserIdentity(),
            expandjson = avatarFrameExpandJson,
        };
    }

    /// <summary>The one body record itself, not a copy.</summary>
    public WsAvatarBody GetCurrentAvatarBody() => avatarbody;

    public void SaveMySelfAvatarBodyPart(Dictionary<string, string>? parts)
    {
        mStaticThings? things = mStaticThings.I;
        avatarbody.id = things?.mAvatarID;
        avatarbody.aid = things?.aid;
        avatarbody.bodypart = parts;
    }

    /// <summary>The rotation with its Euler x angle set to 0.</summary>
    public Quaternion ShieldRotationX(Quaternion rotation)
    {
        Vector3 euler = rotation.eulerAngles;
        return Quaternion.Euler(0f, euler.y, euler.z);
    }

    /// <summary>Head position in tracking space with the height fix; its height kept within [minheight, maxheight].</summary>
    public Vector3 GetMaincameraLocalPos()
    {
        mStaticThings? things = mStaticThings.I;
        Vector3 head = LocalPosition(things?.Maincamera) + LocalPosition(things?.trackfix);
        head.y = Mathf.Clamp(head.y, minheight, maxheight);
        return head;
    }

    public Vector3 GetLeftHandVector(float distance) => HandVector(mStaticThings.I?.LeftHand, distance);

    public Vector3 GetRightHandVector(float distance) => HandVector(mStaticThings.I?.RightHand, distance);

    /// <summary>The laser is shown to others: the right hand is tracked and nothing blocks the laser.</summary>
    public bool getLaserPointStatus()
    {
        if (GetRightHandVector(handmaxdistance).sqrMagnitude < ZeroSqr)
            return false;
        mStaticThings? things = mStaticThings.I;
        if (things is null || things.blocklaser)
            return false;
        if (things.adminlaseronly && !(things.sadmin || things.isAdmin))
            return false;
        return !Sources.isLaserOnSystemMenu && things.SelectorEnabled;
    }

    public PoseFrameJian GetCurrentPoseJian() => FillCurrentPoseJian(new PoseFrameJian());

    PoseFrameJian FillCurrentPoseJian(PoseFrameJian pose)
    {
        mStaticThings? things = mStaticThings.I;
        pose.hp = GetMaincameraLocalPos();
        pose.hr = LocalRotation(things?.Maincamera);
        pose.hlp = GetLeftHandVector(handmaxdistance);
        pose.hlr = LocalRotation(things?.LeftHand);
        pose.hrp = GetRightHandVector(handmaxdistance);
        pose.hrr = LocalRotation(things?.RightHand);
        return pose;
    }

    /// <summary>As the tracked pose, with the head at the static height above the rig origin.</summary>
    public PoseFrameJian GetStaticPoseJian()
    {
        PoseFrameJian pose = GetCurrentPoseJian();
        pose.hp = StaticHead;
        return pose;
    }

    static Vector3 StaticHead => new(0f, mStaticThings.I?.AvatarStaticHeight ?? 1.4f, 0f);

    public PoseFrameJian GetDefaultPoseJian() => FillDefaultPoseJian(new PoseFrameJian());

    static PoseFrameJian FillDefaultPoseJian(PoseFrameJian pose)
    {
        pose.hp = new Vector3(0f, 0.8f, 0f);
        pose.hr = Quaternion.identity;
        pose.hlp = Vector3.zero;
        pose.hlr = Quaternion.identity;
        pose.hrp = Vector3.zero;
        pose.hrr = Quaternion.identity;
        return pose;
    }

    Vector3 HandVector(Transform? hand, float distance)
    {
        if (!EngineObject.IsAlive(hand))
            return Vector3.zero;
        Vector3 local = hand!.localPosition;
        // Written as "not below" so that a NaN distance also counts as too far.
        if (!(Vector3.Distance(LocalPosition(mStaticThings.I?.Maincamera), local) < distance))
            return Vector3.zero;
        if (local.sqrMagnitude < ZeroSqr)
            return Vector3.zero;
        return local + LocalPosition(mStaticThings.I?.trackfix);
    }

    static int MicLevel(mStaticThings? things) => things is { MicEnabled: true } ? things.nowMicVol : -1;

    static Vector3 LocalPosition(Transform? t) => EngineObject.IsAlive(t) ? t!.localPosition : Vector3.zero;

    static Quaternion LocalRotation(Transform? t) => EngineObject.IsAlive(t) ? t!.localRotation : Quaternion.identity;

    static Transform? Live(Transform? t) => EngineObject.IsAlive(t) ? t : null;
}
