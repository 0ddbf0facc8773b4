/*
 * Carries out the change between the first-person rig and its third-person copy. A request enters
 * through SwitchThirdPersionMode, which captures the rig and hands over to one of two switch
 * methods; both move the cameras through SwitchMainCamera, re-point MainVRROOT and the controls,
 * set curModeState and tell the listeners. On the way out, InitThirdPersionAgent has to place the
 * agents before the camera can target one. A return at once runs SwitchToFirstPersionEnd within
 * the same call, while an animated return leaves that step to a later call.
 */
using FrameWork;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

public partial class ThirdPersionController
{
    /// <summary>Captures the first-person rig once, and puts a smoother on its root and on its camera.</summary>
    public void InitCameraData()
    {
        mStaticThings? things = Things;
        if (things is null || !IsAlive(things.MainVRROOT))
            return;
        // The capture must not be repeated while the rig lives: in third person MainVRROOT points
        // at the move agent, so a second capture would take the agent for the rig. The camera's
        // resting position is read at the same moment and is what later switches put back.
        if (!IsAlive(cameraRigOriginal))
        {
            cameraRigOriginal = things.MainVRROOT;
            vrRootCharacterCtrl = cameraRigOriginal!.sceneObject.GetComponent<CharacterController>();
            if (IsAlive(things.Maincamera))
                defaultMainCamLocalPos = things.Maincamera!.localPosition;
        }
        if (!IsAlive(firstPersonRootRotate))
        {
            firstPersonRootRotate = cameraRigOriginal!.sceneObject.GetComponent<FirstPersonRotateSensitivity>()
                ?? cameraRigOriginal.sceneObject.AddComponent<FirstPersonRotateSensitivity>();
            firstPersonRootRotate.SetTarget(cameraRigOriginal);
        }
        // Checked apart from the root, so a main camera that turns up after the first call still
        // gets its smoother on the next one.
        if (!IsAlive(firstPersonCameraRotate) && IsAlive(things.Maincamera))
        {
            firstPersonCameraRotate = things.Maincamera!.sceneObject.GetComponent<FirstPersonRotateSensitivity>()
                ?? things.Maincamera.sceneObject.AddComponent<FirstPersonRotateSensitivity>();
            firstPersonCameraRotate.SetTarget(things.Maincamera);
        }
    }

    /// <summary>A view request: first or third person, animated or at once.</summary>
    public void SwitchThirdPersionMode(bool third, bool animated)
    {
        // The lock holds in both directions and comes before InitCameraData, so a locked request
        // changes nothing at all.
        if (bLockThirdPersonMode)
        {
            Debug.Log("SwitchThirdPersionMode Locked !!!");
            return;
        }
        InitCameraData();
        if (!third)
        {
            SwitchToFirstPersion(animated);
            return;
        }
        // With no hook set the switch is allowed. The answer is used only after the avatar check,
        // so a missing avatar shows its hint either way, while a refusal by the hook leaves the
        // view as it is without a message.
        bool can = CheckCanSwitchThirdPerson?.Invoke() ?? true;
        if (!IsAlive(thirdPersoin))
            FindSelfDriver();
        if (!IsAlive(thirdPersoin))
        {
            InfoController.Show(LanguageDataBase.GetLanguageString("VRController", "AvatarNotReady"), InfoColor.yellow, 3f);
            return;
        }
        if (can)
            SwitchToThirdPersion(animated);
    }

    // The own driver when it was made before this view listened for it.
    void FindSelfDriver()
    {
        // Looks the driver up by the own avatar id and binds it by the same path as the
        // avatar-loaded message. Without an id, a live manager or a living driver, thirdPersoin
        // stays as it was and the caller has to test it again.
        string? id = Things?.mAvatarID;
        if (id is not null && AvatarManager.Live?.GetAvatarDriver(id) is { } driver && IsAlive(driver))
            BindSelfAvatar(driver.transform);
    }

    void SwitchToThirdPersion(bool animated)
    {
        if (!IsAlive(thirdPersoin))
        {
            Debug.LogError("SwitchToThirdPersion thirdPersoin driver == null");
            return;
        }
        // IsThirdPersionMode also covers both transitions, so a request made during an animated
        // return to first person ends here too.
        if (IsThirdPersionMode())
        {
            Debug.Log("SwitchToThirdPersion current mode is thirdperson");
            return;
        }
        if (IsVRApp)
            return;
        // Creates the agents or moves them to the rig's present pose. It has to succeed first,
        // because the lines below make the move agent the new MainVRROOT, the camera's target and
        // the body under the controls.
        if (!InitThirdPersionAgent())
            return;
        mStaticThings things = Things!;
        things.MainVRROOT = thirdPersionMoveAgent;
        things.bThirdPersonMode = true;
        // The rig stops being the walking body: its controller and smoothers go off while the move
        // agent's own controller takes over.
        if (IsAlive(vrRootCharacterCtrl))
            vrRootCharacterCtrl!.enabled = false;
        SetSmoothers(false);
        thirdPersoin!.SetLocalForceAvatarShow(ForceShowAvatarType.ForceShowModel);
        SwitchMainCamera(true, animated);
        DriveControls(thirdPersionMoveAgent!);

        // Set before the frame is sent and the handlers run, so that code asking
        // IsThirdPersionMode from there already gets true.
        curModeState = PersionViewModeState.ThirdPersion;
        SendSelfFrame();
        RaiseViewChange(PersionViewModeState.ThirdPersion);
        Debug.Log("SwitchToThirdPersion * ");
        if (!things.SendAvatar && !things.bSelfHideVisible)
            SetModelTransparent(1);
        // Taken from the move agent, since MainVRROOT was re-pointed above. InitThirdPersionAgent
        // has just enabled that controller, so the limit is applied afterwards; a move limit set
        // in first person therefore still holds here.
        currentCharacterCtrl = things.MainVRROOT!.sceneObject.GetComponent<CharacterController>();
        ApplyMoveLimit();
        MessageDispatcher.Post(SwitchAnswer, this, PersionViewModeState.ThirdPersion);
    }

    void SendSelfFrame()
    {
        // Prefers the live manager's frame source and falls back to OwnAvatar when there is no
        // manager, no source or no frame. The same frame is both sent out and handed to the local
        // manager as if received, so the own avatar is updated without waiting for the next frame.
        WsAvatarFrameJian frame = AvatarManager.Live?.GetCurrentAvatarFrameJian?.Invoke() ?? OwnAvatar.FrameData.GetCurrentAvatarFrameJian();
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendWsAvatar, frame);
        AvatarManager.Live?.RecieveWsAvatar(frame);
    }

    /// <summary>
    /// Off for third person, on again in SwitchToFirstPersionEnd; an animated return thus leaves
    /// both smoothers off until its last step.
    /// </summary>
    void SetSmoothers(bool on)
    {
        if (IsAlive(firstPersonRootRotate))
            firstPersonRootRotate!.enabled = on;
        if (IsAlive(firstPersonCameraRotate))
            firstPersonCameraRotate!.enabled = on;
    }

    /// <summary>Points the move stick and the jump button at <paramref name="body"/>; the turn stick at its two agents.</summary>
    void DriveControls(Transform body)
    {
        if (IsAlive(movejoystick))
        {
            movejoystick!.axisX.target = body;
            movejoystick.axisY.target = body;
            // Removing before adding keeps a single subscription; this method runs on each switch,
            // and without the removal OnMoveEnd would be called once more per stroke after every
            // change of view.
            movejoystick.onMoveEnd -= OnMoveEnd;
            movejoystick.onMoveEnd += OnMoveEnd;
        }
        if (IsAlive(jumpbutton))
            jumpbutton!.target = body;
        if (IsAlive(rotatejoystick))
        {
            // The turn stick keeps the same two agents in both views. They are made in Start, and
            // before that the targets are set to null.
            rotatejoystick!.axisX.target = rotateXAgent?.transform;
            rotatejoystick.axisY.target = rotateYAgent?.transform;
        }
    }

    /// <summary>The walk stopped: the body's turn towards the walking direction still completes.</summary>
    public void OnMoveEnd() { }

    /// <summary>Creates the body agent and the move agent next to the own driver, once.</summary>
    public bool InitThirdPersionAgent()
    {
        if (!IsAlive(thirdPersoin))
        {
            Debug.LogError("ThirdPersonController InitThirdPersionAgent thirdPersoin driver == null");
            return false;
        }
        if (!IsAlive(cameraRigOriginal))
        {
            Debug.LogError("ThirdPersonController InitThirdPersionAgent cameraRigOriginal == null");
            return false;
        }
        Transform rig = cameraRigOriginal!;
        // The agents become siblings of the avatar driver, so they share its parent space.
        Transform? driverParent = thirdPersoin!.transform.parent;
        int ignore = LayerMask.NameToLayer("Ignore Raycast");
        if (!IsAlive(thirdPersionAgent))
            thirdPersionAgent = NewAgent(AgentName, driverParent, ignore);
        if (!IsAlive(thirdPersionMoveAgent))
            thirdPersionMoveAgent = NewAgent(MoveAgentName, driverParent, ignore);
        // Runs on each call and not only after creation: agents left over from an earlier
        // third-person spell start again at the rig's current place, turn and scale.
        foreach (Transform agent in new[] { thirdPersionAgent!, thirdPersionMoveAgent! })
        {
            agent.SetPositionAndRotation(rig.position, rig.rotation);
            agent.localScale = rig.localScale;
        }
        CharacterController? own = thirdPersionMoveAgent!.sceneObject.GetComponent<CharacterController>();
        // The controller's shape is copied from the rig once, when the agent has none, so the
        // agent meets slopes, steps and walls as the rig does. An existing controller keeps its
        // values, and later changes to the rig's controller do not reach it.
        if (own is null && IsAlive(vrRootCharacterCtrl))
        {
            CharacterController from = vrRootCharacterCtrl!;
            own = thirdPersionMoveAgent.sceneObject.AddComponent<CharacterController>();
            own.slopeLimit = from.slopeLimit;
            own.stepOffset = from.stepOffset;
            own.skinWidth = from.skinWidth;
            own.minMoveDistance = from.minMoveDistance;
            own.center = from.center;
            own.radius = from.radius;
            own.height = from.height;
        }
        // Needed on the second and later switches, because SwitchToFirstPersion turns this
        // controller off.
        if (own is not null)
            own.enabled = true;
        if (!IsAlive(cameraRotateAgent))
            cameraRotateAgent = NewAgent(CameraRotateAgentName, rig.parent, rig.sceneObject.layer);
        return true;
    }

    static Transform NewAgent(string name, Transform? parent, int layer)
    {
        // A negative layer index, such as -1, is raised to 0 so that the object gets a usable
        // layer.
        var so = new SceneObject(name) { layer = Math.Max(0, layer) };
        so.transform.SetParent(parent, false);
        return so.transform;
    }

    /// <summary>Moves the view between the rig and its third-person copy.</summary>
    public void SwitchMainCamera(bool third, bool animated)
    {
        if (!IsAlive(cameraRigOriginal))
        {
            Debug.LogError("ThirdPersonController SwitchMainCamera cameraRigOriginal == null");
            return;
        }
        Transform rig = cameraRigOriginal!;
        mStaticThings? things = Things;
        if (third)
        {
            // The copy is built on the first switch and reused afterwards; leaving third person
            // only deactivates it.
            if (!IsAlive(cameraRigClone))
                BuildRigCopy(rig, things);
            // Stands before the rig is switched off, so when the copy has no usable camera the rig
            // stays active.
            if (!IsAlive(cameraRigClone) || !IsAlive(mainCameraClone))
                return;
            cameraRigClone!.SetPositionAndRotation(rig.position, rig.rotation);
            cameraRigClone.sceneObject.SetActive(true);
            rig.sceneObject.SetActive(false);

            // Looks for the orbit controller in the stored field, then on the copied camera, and
            // adds one last, so repeated switches do not pile up components.
            ThirdPersonCameraController cam = thirdPersonCameraController is not null && IsAlive(thirdPersonCameraController)
                ? thirdPersonCameraController
                : mainCameraClone!.sceneObject.GetComponent<ThirdPersonCameraController>() ?? mainCameraClone.sceneObject.AddComponent<ThirdPersonCameraController>();
            thirdPersonCameraController = cam;
            cam.target = thirdPersionMoveAgent;
            // The occlusion mask is inverted: the default 1 << 2 has bit 2 set, so the controller
            // receives all layers except layer 2. This and the limits below are handed over on
            // each switch, before Init, which is how changed settings reach the camera.
            cam.cullingLayer = ~laymaskOcclusion.value;
            cam.yMinLimit = cameraYRotLimitMin;
            cam.yMaxLimit = cameraYRotLimitMax;
            // The two sides count with opposite signs: camToPersonDistance -2.6 becomes a default
            // distance of 2.6.
            cam.defaultDistance = -camToPersonDistance;
            Debug.Log("CameraToPersonDistance" + camToPersonDistance);
            cam.Init();

            Transform? eye = things?.Maincamera;
            if (animated && IsAlive(eye))
            {
                // An animated switch starts the copied camera at the eye's present local pose, so
                // the picture begins where first person left off.
                mainCameraClone!.localRotation = eye!.localRotation;
                mainCameraClone.localPosition = eye.localPosition;
            }
            else
            {
                mainCameraClone!.localRotation = Quaternion.identity;
                mainCameraClone.localPosition = defaultMainCamLocalPos;
                // At once, the copy is set straight to its place behind the body. The offset is
                // turned by the copy's rotation and grows with its scale: z -2.6 at scale 2 gives
                // 5.2 units behind.
                if (IsAlive(thirdPersionMoveAgent))
                    cameraRigClone.position = thirdPersionMoveAgent!.position
                        + cameraRigClone.rotation * cameraOffset * cameraRigClone.lossyScale.x;
            }
            // Only now may the eye be reset, since the animated branch above still reads its pose.
            if (IsAlive(eye))
            {
                eye!.localPosition = defaultMainCamLocalPos;
                eye.localRotation = Quaternion.identity;
            }
            return;
        }
        // Without a copy there has been no third-person view to come back from, and the rig is
        // still the active view.
        if (!IsAlive(cameraRigClone))
            return;
        if (IsAlive(thirdPersonCameraController))
            thirdPersonCameraController!.currentTarget = null;
        // Puts the rig where the body agent stands, so that first person goes on from the place
        // the avatar reached.
        if (IsAlive(thirdPersionAgent))
            rig.SetPositionAndRotation(thirdPersionAgent!.position, thirdPersionAgent.rotation);
        if (!animated)
            SwitchToFirstPersionEnd(false);
    }

    /// <summary>Copies the rig with its children; the copy keeps no smoother, no collider and does not re-point the global state.</summary>
    void BuildRigCopy(Transform rig, mStaticThings? things)
    {
        // Creation callbacks of the copied parts may point the global state at the copy: put it back.
        (Transform? root, Transform? camera, Transform? trackfix, Transform? left, Transform? right) kept =
            (things?.MainVRROOT, things?.Maincamera, things?.trackfix, things?.LeftHand, things?.RightHand);
        SceneObject copy = Instantiate(rig.sceneObject, rig.parent, false);
        // Must come before the camera's name is read below, so that the name is that of the rig's
        // own camera and not of a copied one.
        if (things is not null)
            (things.MainVRROOT, things.Maincamera, things.trackfix, things.LeftHand, things.RightHand) = kept;
        copy.name = rig.sceneObject.name + "Clone";
        cameraRigClone = copy.transform;
        foreach (FirstPersonRotateSensitivity smoother in copy.GetComponentsInChildren<FirstPersonRotateSensitivity>(true))
            Destroy(smoother);
        foreach (Collider collider in copy.GetComponentsInChildren<Collider>(true))
            collider.enabled = false;
        string cameraName = things?.Maincamera?.name ?? "";
        // Finds the copied main camera by name; the first match wins. Inactive cameras are
        // skipped, so the copy has to be made while the rig is active, as SwitchMainCamera does by
        // building it before the rig is turned off.
        foreach (Camera c in copy.GetComponentsInChildren<Camera>(false))
        {
            if (c.sceneObject.name == cameraName)
            {
                mainCameraClone = c.transform;
                break;
            }
        }
        if (mainCameraClone is null)
        {
            Debug.LogError("ThirdPersonController SwitchMainCamera the rig copy has no main camera");
            return;
        }
        if (things is not null)
            things.thirdPersonCamera = mainCameraClone;
    }

    void SwitchToFirstPersion(bool animated)
    {
        // A flip animation is not interrupted, and a VR app does not switch here. The state
        // SwitchToFirstPersion is let through, so a request without animation can finish a return
        // that is still running.
        if (curModeState is PersionViewModeState.FirstPersion or >= PersionViewModeState.FlipAnimation || IsVRApp)
            return;
        SwitchMainCamera(false, animated);
        if (animated)
        {
            curModeState = PersionViewModeState.SwitchToFirstPersion;
        }
        else
        {
            // SwitchMainCamera has already set this through SwitchToFirstPersionEnd if a copy
            // exists. Without one it returns early, as on the first switch at start, and the state
            // and the rig's controller are settled here.
            curModeState = PersionViewModeState.FirstPersion;
            if (IsAlive(vrRootCharacterCtrl))
                vrRootCharacterCtrl!.enabled = true;
        }
        ForceHideSelfAvatar();
        if (IsAlive(thirdPersionMoveAgent) && thirdPersionMoveAgent!.sceneObject.GetComponent<CharacterController>() is { } moveCtrl)
            moveCtrl.enabled = false;
        mStaticThings? things = Things;
        // The rig becomes the main root again before DriveControls and the controller lookup
        // below, which both read MainVRROOT; in the other order they would keep hold of the move
        // agent.
        if (things is not null && IsAlive(cameraRigOriginal))
            things.MainVRROOT = cameraRigOriginal;
        if (things is not null)
            things.bThirdPersonMode = false;
        if (things is not null && IsAlive(things.MainVRROOT))
            DriveControls(things.MainVRROOT!);
        // Listeners get FirstPersion after a switch at once, but SwitchToFirstPersion when
        // animated.
        RaiseViewChange(curModeState);
        currentCharacterCtrl = things is not null && IsAlive(things.MainVRROOT) ? things.MainVRROOT!.sceneObject.GetComponent<CharacterController>() : null;
        ApplyMoveLimit();
        MessageDispatcher.Post(SwitchAnswer, this, curModeState);
        Debug.Log("SwitchToFirstPersion curModeState " + curModeState);
    }

    void SwitchToFirstPersionEnd(bool broadcast)
    {
        if (!IsAlive(cameraRigOriginal))
        {
            Debug.LogError("ThirdPersonController SwitchToFirstPersionEnd cameraRigOriginal == null");
            return;
        }
        Transform rig = cameraRigOriginal!;
        // The pose is taken again because the body agent may have moved since an animated return
        // began; in a switch at once it repeats the same values.
        if (IsAlive(thirdPersionAgent))
            rig.SetPositionAndRotation(thirdPersionAgent!.position, thirdPersionAgent.rotation);
        if (Things?.Maincamera is { } eye && IsAlive(eye))
        {
            eye.localPosition = defaultMainCamLocalPos;
            eye.localRotation = Quaternion.identity;
        }
        // The rig goes on before the copy goes off, so there is no moment with both inactive.
        rig.sceneObject.SetActive(true);
        if (IsAlive(cameraRigClone))
            cameraRigClone!.sceneObject.SetActive(false);
        curModeState = PersionViewModeState.FirstPersion;
        if (IsAlive(vrRootCharacterCtrl))
            vrRootCharacterCtrl!.enabled = true;
        SetSmoothers(true);
        firstPersonRootRotate?.Init();
        firstPersonCameraRotate?.Init();
        // A switch at once passes false, because SwitchToFirstPersion does the telling itself.
        // With true the listeners hear FirstPersion here, and the move limit is applied again
        // after the controller was enabled above.
        if (!broadcast)
            return;
        RaiseViewChange(PersionViewModeState.FirstPersion);
        currentCharacterCtrl = IsAlive(Things?.MainVRROOT) ? Things!.MainVRROOT!.sceneObject.GetComponent<CharacterController>() : null;
        ApplyMoveLimit();
        MessageDispatcher.Post(SwitchAnswer, this, PersionViewModeState.FirstPersion);
    }

    public void ForceHideSelfAvatar()
    {
        if (!IsAlive(thirdPersoin))
            return;
        // The counterpart of ForceShowModel in SwitchToThirdPersion: the own model stays hidden
        // until the next switch out forces it to show.
        thirdPersoin!.SwitchState(AvatarStateType.AvatarHide, false);
        thirdPersoin.SetLocalForceAvatarShow(ForceShowAvatarType.ForceHideAll);
    }

    /// <summary>The photo camera: the first active camera below the current main camera other than itself.</summary>
    public void ReCalculatePhotoCamera()
    {
        mStaticThings? things = Things;
        Transform? main = GetMainCamera();
        if (things is null || !IsAlive(main))
            return;
        foreach (Camera c in main!.sceneObject.GetComponentsInChildren<Camera>(false))
        {
            // The search also returns the main camera itself, hence the comparison. The main
            // camera depends on the view, so the result fits only the mode at the time of the
            // call; when nothing else is found, Photocamera keeps its old value.
            if (c.transform != main)
            {
                things.Photocamera = c;
                return;
            }
        }
    }
}
