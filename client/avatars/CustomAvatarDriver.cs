/*
 * Drives one member's avatar as a state machine fed from two sides. Every few frames LateUpdate
 * asks CalculateAvatarState for the wanted visibility and passes it to SwitchState, which either
 * enters a new state or, while the model is not attached, stores the wish as the forward state.
 * Received compact frames go through RecieveWsAvatar into avatarData and on to the shared services
 * by callback. Start wires the callbacks and the evaluation, so nothing is evaluated before it has
 * run. Removal ends in DriverDestroy, after which evaluation stops and a coroutine on another
 * object does the cleanup.
 */
using System.Collections;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// One room member's avatar (the own one included): keeps the member's data, runs the lifecycle states that
/// fetch, build, show, hide and release the model, re-decides the wanted visibility every few frames from
/// distance and force flags, scales the name panel with distance and hands received frames on.
/// </summary>
public class CustomAvatarDriver : Behaviour
{
    public CustomAvatarData avatarData = new();
    public CustomAvatarConfiger? avatarConfiger;
    /// <summary>
    /// Null until the first successful SwitchState; GetCurrentStateType and GetForwardStateType
    /// then answer None.
    /// </summary>
    public AvatarStateBase? avatarState;
    /// <summary>Called with (avatar id, state left) after every switch and every remembered visibility.</summary>
    public Action<string?, AvatarStateType>? stateChangeCallback;
    public Action? frameDataUpdateCallback;
    public Func<bool>? checkNeedLoadModel;
    /// <summary>
    /// Null until Start sets it, which also keeps LateUpdate from evaluating earlier.
    /// </summary>
    public Func<AvatarStateType>? checkAvatarModelShow;
    public Transform? mTransform;
    /// <summary>Logs every visibility evaluation.</summary>
    public bool blogupdate;
    public Transform? namePanel;
    /// <summary>
    /// The last scale worked out inside the panel's hide distance; it keeps its value while the
    /// member is farther away.
    /// </summary>
    public float scaleValueOfNamePanel = 1f;
    /// <summary>
    /// Upper bound that SetNamePanelScale also writes back into the shared MaxNamePanelScale
    /// setting, so it reaches the other drivers too.
    /// </summary>
    public float MaxScaleValue = 3f;

    const float NamePanelFar = 7f;
    /// <summary>
    /// The scale the panel was last sent to. NaN equals nothing, so the first target found starts a
    /// tween.
    /// </summary>
    float panelTarget = float.NaN;

    /// <summary>The manager's tolerance for reloads (0 without a manager).</summary>
    internal static int ToleranceLevel => AvatarManager.Live?.ErrorTolerateLevel ?? 0;

    protected override void Awake()
    {
        avatarConfiger = GetComponent<CustomAvatarConfiger>();
        mTransform = transform;
    }

    /// <summary>
    /// The two callbacks are added to, which keeps handlers others registered earlier, while the
    /// two delegates are replaced outright.
    /// </summary>
    protected override void Start()
    {
        stateChangeCallback += OnAvatarStateChange;
        frameDataUpdateCallback += OnFrameDataChange;
        checkNeedLoadModel = CheckNeedLoadModel;
        checkAvatarModelShow = CalculateAvatarState;
    }

    protected override void Update() => avatarState?.OnStay();

    protected override void LateUpdate()
    {
        // A rate of 0 from scripts would divide by zero; a leaving driver is not re-evaluated.
        int rate = Math.Max(1, avatarConfiger?.avatarFrameUpdateRate ?? 1);
        // With a rate of 15 this passes on frames 15, 30, 45 and so on. CalculateAvatarState may
        // rewrite the rate, so the spacing changes with distance.
        if (Time.frameCount % rate != 0 || checkAvatarModelShow is null || GetCurrentStateType() == AvatarStateType.DriverDestroy)
            return;
        SwitchState(checkAvatarModelShow(), false);
    }

    /// <summary>The manager made or found this driver for <paramref name="frame"/>.</summary>
    public void OnLoadedDriver(WsAvatarFrame frame, AvatarDriverLoadType type)
    {
        // A refresh keeps the running state and reloads only if the model or sex changed; the
        // other load types start the lifecycle from DriveCreated.
        if (type == AvatarDriverLoadType.Refresh)
        {
            ChangeAvatarView(frame, true, false);
            return;
        }
        // Must come before the switch, because SwitchState reads the avatar id from the data and
        // hands it to the callbacks.
        avatarData.InitData(frame);
        if (AvatarManager.Live?.GetCurPartData(frame.id) is { } parts)
            avatarData.InitPartData(parts);
        SwitchState(AvatarStateType.DriveCreated, false);
        if (GetCustomAvatarConfier()?.bLoadingShowPaper == true)
            AvatarServices.Bodies.CreateWithoutBody(this, false);
    }

    /// <summary>A compact frame of this member arrived; one with unusable numbers is dropped.</summary>
    public void RecieveWsAvatar(WsAvatarFrameJian frame)
    {
        if (!avatarData.OnFrameDataChange(frame))
            return;
        // Reaches OnFrameDataChange below once Start has added it, along with handlers added from
        // outside.
        frameDataUpdateCallback?.Invoke();
    }

    /// <summary>
    /// Passes the frame itself to the action service first, then notifies the loader and the
    /// bodies, which get just the id.
    /// </summary>
    public void OnFrameDataChange()
    {
        if (avatarData.curWsAvatarFrame is { } frame)
            AvatarServices.Actions.SyncAvatarTransform(this, frame);
        string? id = avatarData.AvatarID;
        AvatarServices.Loader.OnFrameDataUpdate(id);
        AvatarServices.Bodies.OnFrameDataUpdate(id);
    }

    /// <summary>
    /// Runs after a real switch and also when a visible target was merely remembered or reported.
    /// In those cases the old type equals the current state, so a listener must not take the call
    /// as proof of a change.
    /// </summary>
    public void OnAvatarStateChange(string? id, AvatarStateType oldType)
    {
        AvatarServices.Loader.OnAvatarStateChange(id, oldType);
        AvatarServices.Bodies.OnAvatarStateChange(id, oldType);
        AvatarManager? manager = AvatarManager.Live;
        manager?.OnAvatarStateChange();
        // The download service is told only if the manager has a driver under this id, and it gets
        // the model id of that registered driver.
        if (manager?.GetAvatarDriver(id) is { } driver)
            AvatarServices.Downloads.OnAvatarStateChange(driver.GetAvatarAid(), id, oldType);
    }

    /// <summary>
    /// Moves to <paramref name="target"/>. While the model is not attached a visible target is only remembered
    /// as the forward state; a released model is fetched again when a visible state is asked for.
    /// </summary>
    public void SwitchState(AvatarStateType target, bool force)
    {
        // Read before anything changes, so the callback can report the state that was left.
        AvatarStateType old = GetCurrentStateType();
        string? id = avatarData.AvatarID;
        bool visible = target is AvatarStateType.ModelShow or AvatarStateType.PaperShow or AvatarStateType.AvatarHide;
        if (avatarState is not null && IsAttached(old))
        {
            // ReloadAvatar stands last because calling it uses up one attempt. It enters
            // SwitchState again with DriveCreated, which does not meet this condition, so the
            // nesting ends there and this call has nothing left to do.
            if (target == AvatarStateType.ModelShow && ToleranceLevel > 0 && !EngineObject.IsAlive(avatarData.avatarModel) && ReloadAvatar())
            {
                Debug.LogError("avatar 需要显示模型 但是模型未加载 重新加载 id: " + id + " aid: " + avatarData.aid);
                return;
            }
        }
        else if (avatarState is not null && visible)
        {
            if (old != AvatarStateType.ModelDestroy)
            {
                // The model is still on its way, so the state stays. For example, PaperShow asked
                // for during ModelDownload leaves ModelDownload running and becomes the forward
                // state; listeners are told all the same.
                avatarState.SetForwardState(target);
                stateChangeCallback?.Invoke(id, old);
                return;
            }
            Debug.Log("Avatar 从不可见区域进入可见区域 重新加载模型 id = " + id);
            // The old wish is dropped and loading starts over; a later evaluation sets a fresh
            // forward state while the model is fetched.
            avatarState.SetForwardState(AvatarStateType.None);
            target = AvatarStateType.DriveCreated;
        }
        else if (avatarState is null && visible)
        {
            // There is no state object to hold the wish, so it is only reported, and the next
            // evaluation asks again.
            stateChangeCallback?.Invoke(id, AvatarStateType.None);
            return;
        }
        AvatarStateBase? next = AvatarStateBase.SwitchState(target, this, force);
        // A null answer means no switch: state, forward state and listeners stay untouched.
        if (next is null)
            return;
        // Carries the remembered visibility along, so a wish made during the download is still
        // there when a later state needs it. It has to be read before avatarState is replaced.
        next.SetForwardState(avatarState?.GetForwardState() ?? AvatarStateType.None);
        // Assigned before OnEnter, so code run there already sees the new state. A further switch
        // made inside OnEnter would report to the callback before this one does.
        avatarState = next;
        next.Init(this);
        next.OnEnter();
        stateChangeCallback?.Invoke(id, old);
    }

    /// <summary>
    /// From ModelBinding on, visible targets go straight to the state machine instead of being
    /// remembered.
    /// </summary>
    static bool IsAttached(AvatarStateType state) =>
        state is AvatarStateType.ModelBinding or AvatarStateType.ModelShow or AvatarStateType.PaperShow or AvatarStateType.AvatarHide;

    /// <summary>Takes a new full frame; a changed model or sex (or <paramref name="force"/>) reloads the model.</summary>
    public void ChangeAvatarView(WsAvatarFrame frame, bool refresh, bool force)
    {
        // Both old values must be taken before InitData overwrites them.
        int oldSex = avatarData.sex;
        string? oldAid = avatarData.aid;
        avatarData.InitData(frame);
        if (AvatarManager.Live?.GetCurPartData(frame.id) is { } parts)
            avatarData.InitPartData(parts);
        // While the model id is blocked, InitData keeps the current one, and a changed sex does
        // not reload either; force still does.
        bool changed = !avatarData.blockaid && (oldSex != avatarData.sex || oldAid != avatarData.aid);
        if (force || changed)
            SwitchState(AvatarStateType.DriveCreated, false);
        else if (refresh)
            AvatarServices.Bodies.OnAvatarChange(avatarData.AvatarID, frame);
    }

    /// <summary>Fetches the model again, at most twice in the driver's life; true when it reloaded.</summary>
    public bool ReloadAvatar()
    {
        // Starting from 3, the first two calls leave 2 and 1 and reload; the third leaves 0 and is
        // refused, as are later ones. Nothing in this class raises the count again.
        avatarData.reloadCount--;
        if (avatarData.reloadCount <= 0)
            return false;
        Debug.Log("ReloadAvatar 重新加载模型 id = " + avatarData.AvatarID + " aid: " + avatarData.aid);
        // SwitchState copies the forward state into the new state, so it is cleared first.
        avatarState?.SetForwardState(AvatarStateType.None);
        SwitchState(AvatarStateType.DriveCreated, false);
        return true;
    }

    /// <summary>The state the distance and force flags ask for now.</summary>
    public AvatarStateType CalculateAvatarState()
    {
        IAvatarView view = AvatarServices.View;
        PersionViewModeState mode = view.curModeState;
        // Returns before the measurements below, so the cached distance, update rate and panel
        // scale keep their last values during the flip.
        if (mode == PersionViewModeState.FlipAnimation)
            return AvatarStateType.ModelShow;
        mStaticThings? things = mStaticThings.I;
        float s = transform.lossyScale.x;
        // The first distance goes to the camera and steers near hiding and the update rate, the
        // second to the own body for the show limits and voice. Both leave out height differences
        // up to 1.8 times the scale; the third counts all height and scales the name panel.
        float d1 = GetAvatarDistanceToMe(true, 1.8f);
        float d2 = GetAvatarDistanceToMe(false, 1.8f);
        float d3 = GetAvatarDistanceToMe(true, 0f);
        avatarData.distanceToMe = d2;
        bool self = IsSelf;
        if (avatarData.bAdjustUpdateRate && avatarConfiger is { } configer)
        {
            int min = Math.Max(1, avatarData.minFrameUpdateRate);
            // Keeps max from falling below min, which would make the Math.Clamp further down
            // throw.
            int max = Math.Max(min, avatarData.maxFrameUpdateRate);
            int rate = min;
            if (!self)
            {
                float x = Math.Clamp(d1 / avatarData.adjustRange, 0f, 1f);
                // The rate rises along a quarter sine, quickly near the user and flatter towards
                // adjustRange. With the defaults 1, 20 and 10, a member 5 away gets 1 +
                // (int)(0.707 × 19) = 14 frames, and from 10 on it gets 20. The own avatar stays
                // at the minimum.
                rate = min + (int)(MathF.Sin(x * MathF.PI / 2f) * (max - min));
            }
            // LateUpdate reads this value, so a rate set by hand in the configer is overwritten
            // while bAdjustUpdateRate is on.
            configer.avatarFrameUpdateRate = Math.Clamp(rate, min, max);
        }
        SetNamePanelScale(d3);
        float minDistance = things?.MinAvatarDistance ?? 0.3f;
        // Tested before the force flags, so even a forced model is hidden when it is this close to
        // the camera. The limits here scale with the avatar: 0.3 becomes 0.6 at scale 2.
        if (d1 < minDistance * s)
            return AvatarStateType.AvatarHide;
        if (self && mode is not (PersionViewModeState.SwitchToFirstPersion or PersionViewModeState.ThirdPersion
                or PersionViewModeState.SwitchToThirdPersion or PersionViewModeState.FlipAnimation))
            return AvatarStateType.AvatarHide;
        // The server's force is tested before the local one and wins a conflict. ForceHideModel is
        // not decided here; it falls through to the last line. A forced result also returns before
        // the distance checks, so distance does not release such a model.
        switch (avatarData.severForceAvatarShowHide)
        {
            case ForceShowAvatarType.ForceShowModel: return AvatarStateType.ModelShow;
            case ForceShowAvatarType.ForceHideAll: return AvatarStateType.AvatarHide;
        }
        switch (avatarData.localForceAvatarShowHide)
        {
            case ForceShowAvatarType.ForceShowModel: return AvatarStateType.ModelShow;
            case ForceShowAvatarType.ForceHideAll: return AvatarStateType.AvatarHide;
        }
        float maxHide = things?.MaxHideDistance ?? 120f;
        // With the fallback values this is min(80, 30) - 0.2 = 29.8, multiplied by the scale where
        // it is compared.
        float limit = Math.Min(things?.MaxAvatarMeshHideDistance ?? 80f, things?.NowFixMaxAvatarMeshHideDistance ?? 30f)
            + (avatarConfiger?.avatarHideFixLenth ?? -0.2f);
        bool hideAll = things?.IsHideAllAvatar ?? false;
        if (blogupdate)
            Debug.Log("CalculateAvatarState id = " + avatarData.AvatarID + " distome = " + d2 + " mindis = " + minDistance
                + " mStaticThings.I.MaxHideDistance = " + maxHide + " compdist = " + limit + " hideall = " + hideAll
                + " forceshowhide = " + avatarData.localForceAvatarShowHide);
        // Comes before the hide-all switch, so members out of range release their model even while
        // all avatars are hidden.
        if (d2 > maxHide * s)
            return AvatarStateType.ModelDestroy;
        if (hideAll)
            return AvatarStateType.AvatarHide;
        if (d2 >= limit * s)
            return AvatarStateType.PaperShow;
        // Reached with true only when a value is NaN, which fails both comparisons; the answer is
        // then None instead of a visible state.
        if (!(d2 < limit * s))
            return AvatarStateType.None;
        // A model hidden by force on either side is replaced by the paper figure, not hidden
        // altogether.
        return IsAvatarForceHideModel() ? AvatarStateType.PaperShow : AvatarStateType.ModelShow;
    }

    /// <summary>
    /// Ground distance between this member and the user (the user's camera with <paramref name="camera"/>, else
    /// the own body); a vertical difference within <paramref name="tolerance"/> × scale is left out.
    /// </summary>
    public float GetAvatarDistanceToMe(bool camera, float tolerance)
    {
        Vector3 member, me;
        // For the own avatar the camera argument makes no difference: the distance is between the
        // user's own two points.
        if (IsSelf)
        {
            member = AvatarGeneralTools.GetSelfTrueWorldPos();
            me = AvatarGeneralTools.GetSelfBodyTruePos();
        }
        else
        {
            member = MemberPoint();
            me = camera ? AvatarGeneralTools.GetSelfTrueWorldPos() : AvatarGeneralTools.GetSelfBodyTruePos();
        }
        float dx = member.x - me.x, dy = member.y - me.y, dz = member.z - me.z;
        float s = transform.lossyScale.x;
        FlipDir gravity = AvatarServices.View.CurFlipDir;
        // When gravity runs along another axis, x is treated as the vertical and y and z span the
        // ground.
        bool yUp = gravity is FlipDir.Down or FlipDir.UP;
        float vertical = yUp ? dy : dx;
        float sum = yUp ? dx * dx + dz * dz : dy * dy + dz * dz;
        // With offsets of 3 and 4 on the ground, a height difference of 1.5 under tolerance 1.8
        // gives 5, while one of 12 counts and gives 13. The negated comparison lets a NaN height
        // through, so the result becomes NaN rather than a plausible distance.
        if (!(MathF.Abs(vertical) <= tolerance * s))
            sum += vertical * vertical;
        return MathF.Sqrt(sum);
    }

    // Without a compact frame the member counts as 200 m below its announced place, out of range until it sends.
    Vector3 MemberPoint()
    {
        if (avatarData.curWsAvatarFrame is { } f)
            return AvatarGeneralTools.CalAvatarTruePosition(f.cp?.hp ?? Vector3.zero, f.wp, f.wr.eulerAngles.y, f.ws.x);
        if (avatarData.curAvatarFrame is { } full)
        {
            Vector3 w = full.wp;
            // With the fallback MaxHideDistance of 120 at scale 1, a user near the announced
            // height gets ModelDestroy for this member.
            w.y -= 200f;
            return AvatarGeneralTools.CalAvatarTruePosition(full.cp?.hp ?? Vector3.zero, w, full.wr.eulerAngles.y, full.ws.x);
        }
        return new Vector3(0f, -200f, 0f);
    }

    /// <summary>Scales the member's name panel with its distance <paramref name="distance"/>; hides it far away while the microphone is off.</summary>
    public void SetNamePanelScale(float distance)
    {
        mStaticThings? things = mStaticThings.I;
        if (IsSelf || things is null || !things.shownamepanel)
            return;
        // Looked up again whenever the panel is missing or was destroyed along with its body, so a
        // body built later is picked up by a following evaluation.
        if (!EngineObject.IsAlive(namePanel))
        {
            Transform? part = AvatarServices.Bodies.GetAvatarBodyPart(avatarData.AvatarID, AvatarBodyPartType.NamePanel);
            namePanel = EngineObject.IsAlive(part) ? part!.Find("namerotate/Canvas/Panel") : null;
        }
        if (things.MaxNamePanelScale > MaxScaleValue)
            things.MaxNamePanelScale = MaxScaleValue;
        float max = things.MaxNamePanelScale;
        float far = things.MaxDisOfHideNamePanel;
        float target;
        float seconds = 0.15f;
        if (distance >= far)
        {
            // True for a negative volume and also when no compact frame has come; a volume of 0
            // counts as on. A distant member with an open microphone keeps the panel at its
            // largest.
            bool micOff = avatarData.curWsAvatarFrame is not { vol: >= 0 };
            target = micOff ? 0f : max;
            if (micOff)
                seconds = 0.1f;
        }
        else
        {
            // The scale grows with distance so the panel stays readable. With a hide distance of
            // 10 and a maximum of 3, distance 5 gives 1.5, while distance 2 gives 0.6 and is
            // raised to 1.
            float k = distance / (far > 0f ? far : NamePanelFar) * max;
            k = k > max ? max : Math.Max(k, 1f);
            scaleValueOfNamePanel = k;
            target = k;
        }
        // A tween to the scale already aimed at changes nothing; skipping it keeps evaluations allocation-free.
        if (!EngineObject.IsAlive(namePanel) || target == panelTarget)
            return;
        // Stored only once a live panel is there, so a target found without a panel is tried
        // again.
        panelTarget = target;
        Transform panel = namePanel!;
        // Stops a tween still running, which would otherwise compete with the new one over the
        // same scale.
        panel.TweenKill();
        panel.TweenScale(target, seconds);
    }

    /// <summary>The member's voice volume heard in space, 0 to 100.</summary>
    public int Get3DMicVol()
    {
        if (avatarData.curWsAvatarFrame is not { vol: >= 0 })
            return 0;
        // A member forced to show is heard over a fixed range of 1000, whatever the room's
        // setting.
        float range = IsAvatarForceShow() ? 1000f : (mStaticThings.I?.nowRoomVoiceRange ?? 0) * transform.localScale.x;
        // A voice range or scale of 0 would divide by zero.
        if (!(range > 0f))
            return 0;
        // The distance from the last evaluation, not a fresh measurement.
        float d = avatarData.distanceToMe;
        if (d <= 0.4f * range)
            return 100;
        // Falls in a straight line from 100 at 40 % of the range to 0 at its end. With a range of
        // 10, distance 4 gives 100, 7 gives about 50, and 10 or more gives 0.
        return (int)(100f * Math.Clamp((range - d) / (0.6f * range), 0f, 1f));
    }

    public bool CheckNeedLoadModel() => GetCurrentStateType() is AvatarStateType.DriveCreated or AvatarStateType.ModelDestroy;

    /// <summary>
    /// Also true while the avatar is hidden or shown as paper, so it does not mean the model is
    /// visible.
    /// </summary>
    public bool IsAvatarModelReady() => IsAttached(GetCurrentStateType());

    /// <summary>
    /// Follows the order of CalculateAvatarState: a server show beats a local hide, and a server
    /// hide-all beats a local show.
    /// </summary>
    public bool IsAvatarForceShow() =>
        avatarData.severForceAvatarShowHide == ForceShowAvatarType.ForceShowModel
        || (avatarData.severForceAvatarShowHide != ForceShowAvatarType.ForceHideAll && avatarData.localForceAvatarShowHide == ForceShowAvatarType.ForceShowModel);

    /// <summary>
    /// Either side is enough, so this can be true together with IsAvatarForceShow when the server
    /// shows and the local side hides.
    /// </summary>
    public bool IsAvatarForceHideAll() =>
        avatarData.severForceAvatarShowHide == ForceShowAvatarType.ForceHideAll || avatarData.localForceAvatarShowHide == ForceShowAvatarType.ForceHideAll;

    public bool IsAvatarForceHideModel() =>
        avatarData.severForceAvatarShowHide == ForceShowAvatarType.ForceHideModel || avatarData.localForceAvatarShowHide == ForceShowAvatarType.ForceHideModel;

    /// <summary>Removes the driver at once, or after the configer's delay unless <see cref="StopDestroyDriver"/> comes first.</summary>
    public void DestroyDriver(bool now)
    {
        // Dropping a pending removal first makes a repeated call restart the delay instead of
        // adding a second removal.
        CancelInvoke(nameof(DoDestroyDriver));
        if (now)
            DoDestroyDriver();
        else
            Invoke(nameof(DoDestroyDriver), GetCustomAvatarConfier()?.delayDestroyAvatar ?? 5f);
    }

    /// <summary>
    /// Cancels just the timer; a driver already in DriverDestroy is not brought back.
    /// </summary>
    public void StopDestroyDriver() => CancelInvoke(nameof(DoDestroyDriver));

    /// <summary>A removal is pending.</summary>
    public bool IsDestroyPending => IsInvoking(nameof(DoDestroyDriver));

    public void DoDestroyDriver() => SwitchState(AvatarStateType.DriverDestroy, false);

    /// <summary>
    /// Without switchState the body is released while the driver keeps its state and its callbacks
    /// stay quiet.
    /// </summary>
    public void DestroyAvatarModel(bool switchState)
    {
        if (switchState)
            SwitchState(AvatarStateType.ModelDestroy, false);
        else
            AvatarServices.Bodies.OnDestroyAvatar(avatarData.AvatarID);
    }

    /// <summary>Releases the model of <paramref name="data"/>: to the pool when it takes it, else destroyed. True when pooled.</summary>
    public bool DealDestroyAvatarModel(CustomAvatarData data)
    {
        MessageDispatcher.Post("DestroyAvatarMesh", this, sceneObject);
        // Taken before the cache is cleared below, with the driver's own model as fallback when
        // the record has none.
        SceneObject? model = data.avatarModel ?? avatarData.avatarModel;
        bool pooled = AvatarServices.Pool.PutAvatarModelToPool(data.aid, this, data.avatarLocalData, data.serverAvatarConfig);
        if (!pooled)
        {
            AvatarServices.Loader.DestroyModel(data.aid);
            if (EngineObject.IsAlive(model))
                Destroy(model);
            else
                Debug.LogError("DealDestroyAvatarModel model = null id = " + avatarData.AvatarID + " aid = " + avatarData.aid);
        }
        // Cleared in both cases: a pooled model may be handed to another driver, and a destroyed
        // one must not be used again.
        SetAvatarModelCache(null);
        return pooled;
    }

    /// <summary>
    /// Besides storing the model, notes the rest pose of its first direct child named root for
    /// ResetRootTransform. Without such a child, or with a null model, the earlier pose values
    /// stay.
    /// </summary>
    public void SetAvatarModelCache(SceneObject? model)
    {
        avatarData.avatarModel = model;
        if (!EngineObject.IsAlive(model))
            return;
        Transform t = model!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.name != "root")
                continue;
            avatarData.avatarRootDefaultPos = child.localPosition;
            avatarData.avatarRootDefaultRot = child.localRotation;
            return;
        }
    }

    /// <summary>
    /// Puts root back to the pose noted by SetAvatarModelCache; does nothing when the model is gone
    /// or has no such child.
    /// </summary>
    public void ResetRootTransform()
    {
        if (!EngineObject.IsAlive(avatarData.avatarModel))
            return;
        Transform t = avatarData.avatarModel!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.name == "root")
            {
                child.SetLocalPositionAndRotation(avatarData.avatarRootDefaultPos, avatarData.avatarRootDefaultRot);
                return;
            }
        }
    }

    public void SetServerAvatarConfig(ServerAvatarConfig? config)
    {
        // With a blocked model id, a description is ignored as long as the download service
        // accepts the member's own model id.
        if (avatarData.blockaid && AvatarServices.Downloads.CheckAvatarCanDownLoad(avatarData.GetOriginalAid()))
            return;
        // A missing description leaves the stored one and the public flag as they were.
        if (config is null)
        {
            Debug.Log("Driver SetServerAvatarConfig == null  aid = " + avatarData.aid + " id = " + avatarData.AvatarID);
            return;
        }
        avatarData.serverAvatarConfig = config.CopyData();
        avatarData.isAvatarPublic = config.vr_avatars_ispublic == 1;
        Debug.Log("SetAvatarRemoteData aid = " + avatarData.aid + " id = " + avatarData.AvatarID + " ispublic = " + avatarData.isAvatarPublic);
    }

    /// <summary>
    /// Blocking pins the id: later full frames no longer replace it or trigger a reload. Nothing is
    /// loaded here, so the caller has to start that itself.
    /// </summary>
    public void SetAvatarAid(string? aid, bool block, bool isPublic)
    {
        avatarData.aid = aid;
        avatarData.blockaid = block;
        avatarData.isAvatarPublic = isPublic;
    }

    public void SelectAvartar() => MessageDispatcher.Post(nameof(VrDispMessageType.SelectAvatarWsid), this, avatarData.AvatarID);

    public void DebugDriverData() =>
        Debug.Log("AvatarDriveData: " + avatarData.FormatAvatarData()
            + string.Format("\n\n curState: {0} forwardState: {1}", GetCurrentStateType(), GetForwardStateType())
            + "\n\n" + JsonCodec.ToJson(ConfigerFields()));

    Dictionary<string, object?> ConfigerFields()
    {
        CustomAvatarConfiger? c = GetCustomAvatarConfier();
        return c is null ? new() : new()
        {
            [nameof(c.avatarFrameUpdateRate)] = c.avatarFrameUpdateRate,
            [nameof(c.avatarHideFixLenth)] = c.avatarHideFixLenth,
            [nameof(c.delayDestroyAvatar)] = c.delayDestroyAvatar,
            [nameof(c.bLoadingShowPaper)] = c.bLoadingShowPaper,
        };
    }

    /// <summary>The driver is the own user's avatar.</summary>
    public bool IsSelf => avatarData.AvatarID is { } id && id == mStaticThings.I?.mAvatarID;

    /// <summary>
    /// Looks the component up again if the reference is missing or dead; callers must still expect
    /// null.
    /// </summary>
    public CustomAvatarConfiger? GetCustomAvatarConfier()
    {
        if (!EngineObject.IsAlive(avatarConfiger))
            avatarConfiger = GetComponent<CustomAvatarConfiger>();
        return avatarConfiger;
    }

    public Transform GetTransform() => mTransform ?? transform;
    public string? GetAvatarAid() => avatarData.aid;
    public string? GetAvatarId() => avatarData.AvatarID;
    public string? GetAvatarName() => avatarData.name;
    public int GetAvatarSex() => avatarData.sex;
    public WsAvatarFrame? GetAvatarFrame() => avatarData.curAvatarFrame;
    public WsAvatarFrameJian? GetAvatarFrameData() => avatarData.curWsAvatarFrame;
    public WsAvatarFrameJian? GetLastAvatarFrameData() => avatarData.lastWsAvatarFrame;
    public SceneObject? GetAvatarModelCache() => avatarData.avatarModel;
    public object? GetLoaclAvatarData() => avatarData.avatarLocalData;
    public void SetLocalAvatarData(object? data) => avatarData.avatarLocalData = data;
    public ServerAvatarConfig? GetServerAvatarConfig() => avatarData.serverAvatarConfig;
    public CustomAvatarData GetDriverAvatarData() => avatarData;
    public Dictionary<string, string> GetAvatarPartData() => avatarData.curPartData;
    /// <summary>
    /// Null becomes an empty dictionary, so readers can go through the parts without a check.
    /// </summary>
    public void SaveBodyPartData(Dictionary<string, string>? parts) => avatarData.curPartData = parts ?? new();
    public AvatarStateBase? GetCurrentState() => avatarState;
    public AvatarStateType GetCurrentStateType() => avatarState?.GetState() ?? AvatarStateType.None;
    public AvatarStateType GetForwardStateType() => avatarState?.GetForwardState() ?? AvatarStateType.None;
    public void SetAvatarBodyType(AvatarBodyType type) => avatarData.avatarBodyType = type;
    public AvatarBodyType GetAvatarBodyType() => avatarData.avatarBodyType;
    public bool IsFullBody() => avatarData.avatarBodyType == AvatarBodyType.FullBody;
    public void SetModelWolf3D(bool value) => avatarData.isModelWolf3D = value;
    public void SetLocalForceAvatarShow(ForceShowAvatarType force) => avatarData.localForceAvatarShowHide = force;
    public void SetForceHideNamePanel(bool hide) => avatarData.bForceHideNanmePanel = hide;
    public bool IsForceHideNamePanel() => avatarData.bForceHideNanmePanel;
    public bool IsAvatarPublic() => avatarData.isAvatarPublic;
    public bool IsVrMode() => avatarData.isvr;
    /// <summary>
    /// As old as the last evaluation that measured it, and 0 before the first.
    /// </summary>
    public float GetAvatarDistanceToMeCache() => avatarData.distanceToMe;
    public bool CheckAvatarActionUseAnimation() => avatarData.CheckAvatarActionUseAnimation();
    /// <summary>
    /// The id from the member's own full frame, even while a blocked id is in use; empty when there
    /// is none.
    /// </summary>
    public string GetAvatarAidOriginal() => avatarData.curAvatarFrame?.aid ?? "";
    /// <summary>
    /// Reads the server description and counts a missing one as public, whereas IsAvatarPublic
    /// returns the stored flag, which SetAvatarAid can set as well.
    /// </summary>
    public bool IsAvatarPublicOrginal() => avatarData.serverAvatarConfig is not { } c || c.vr_avatars_ispublic == 1;
    public string GetAvatarGender() => avatarData.serverAvatarConfig is { } c ? c.vr_avatars_gender.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1";
    public bool IsVrHelmetWear() => avatarData.curWsAvatarFrame is { m: 2 };
    public Transform? GetAvatarBodyPart(AvatarBodyPartType part) => AvatarServices.Bodies.GetAvatarBodyPart(avatarData.AvatarID, part);
    public SceneObject? GetAvatarModel() => AvatarServices.Bodies.GetAvatarModel(avatarData.AvatarID);
    public CustomAvatarData? GetModelAvatarData() => AvatarServices.Bodies.GetModelAvatarData(avatarData.AvatarID);

    /// <summary>Starts the removal on a host that outlives the driver (the hub, else the manager).</summary>
    internal void StartRemoval(AvatarStateBase state)
    {
        // The coroutine destroys the driver's scene object before its last step, so it is started
        // on another live object when there is one.
        Behaviour host = EngineObject.IsAlive(GameManager.instance) ? GameManager.instance!
            : EngineObject.IsAlive(AvatarManager.instance) ? AvatarManager.instance! : this;
        host.StartCoroutine(Removal(this, state));
    }

    static IEnumerator Removal(CustomAvatarDriver driver, AvatarStateBase state)
    {
        // Waits a frame so that the call which started the removal can finish on an intact driver.
        yield return null;
        // The driver may have been destroyed during that frame; the remaining steps are then
        // skipped.
        if (!EngineObject.IsAlive(driver))
            yield break;
        string? id = driver.avatarData.AvatarID;
        MessageDispatcher.Post("DeleteCustomAvatarWSDriver", driver, id);
        if (id is not null)
            mStaticThings.I?.TeleportDict.Remove(id);
        // The body is released by id while the driver is still registered; only then does the
        // manager drop it and the scene object go.
        AvatarServices.Bodies.OnDestroyAvatar(id);
        AvatarManager.Live?.RemoveDriver(id, driver);
        Destroy(driver.sceneObject);
        state.Reset();
    }
}
