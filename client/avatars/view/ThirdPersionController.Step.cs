/*
 * Moves the own body, rig and cameras on each fixed step according to curModeState, and handles
 * the turns and moves the sticks report. For a move, OnActorActionEvent derives a heading from the
 * offset between the move agent and the own driver and stores it in persionMoveLookat; Step then
 * places the body on the move agent and turns it toward that heading. Other methods swap the own
 * model's materials for a see-through one, using modelOriginalMat to restore them, and handle
 * gravity, slopes and walls. HookJoysticks has to run before stick events and wall filtering reach
 * this object.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

public partial class ThirdPersionController
{
    /// <summary>Connects the sticks' direct actions and the wall sliding to this view.</summary>
    void HookJoysticks()
    {
        if (IsAlive(movejoystick))
        {
            // Unsubscribing first keeps a single subscription when the method runs again;
            // otherwise one stick event would be handled twice.
            movejoystick!.onAction -= OnActorActionEvent;
            movejoystick.onAction += OnActorActionEvent;
            movejoystick.moveFilter = CheckMoveDirect;
            if (IsAlive(jumpbutton))
                movejoystick.jumpButton = jumpbutton;
        }
        if (IsAlive(rotatejoystick))
        {
            rotatejoystick!.onAction -= OnActorActionEvent;
            rotatejoystick.onAction += OnActorActionEvent;
        }
    }

    static int LeftPose => CommonVREventController.I is { } f && IsAlive(f) ? f.lpose : OwnAvatar.Sources.lpose;

    protected override void FixedUpdate() => Step(Time.deltaTime);

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // Both transitions count as third person here, so body and rig keep following the move
        // agent while the camera is still travelling back to first person.
        bool third = curModeState is PersionViewModeState.SwitchToFirstPersion or PersionViewModeState.ThirdPersion
            or PersionViewModeState.SwitchToThirdPersion;
        Transform? rig = cameraRigOriginal;
        if (third && IsAlive(thirdPersionMoveAgent) && IsAlive(thirdPersionAgent) && IsAlive(rig))
        {
            Transform move = thirdPersionMoveAgent!, body = thirdPersionAgent!;
            // The move agent leads: the body and the original rig copy its position. Its rotation
            // reaches the body only during automatic path finding; otherwise it just faces the
            // camera's way while the body turns by persionMoveLookat.
            body.position = move.position;
            if (Things?.IsAutoFindPath == true)
                body.rotation = move.rotation;
            else
                TurnMoveAgent(move);
            rig!.position = move.position;
            rig.localScale = move.localScale;
            int lp = LeftPose;
            if (lp is 16 or 32)
            {
                thirdPersionAgentRotType = ThirdPersionRotateType.None;
            }
            else if (thirdPersionAgentRotType == ThirdPersionRotateType.PersionMoveRotate)
            {
                // The factor is capped at 1, so a long step lands on the wanted heading instead of
                // passing it.
                body.rotation = Quaternion.Lerp(body.rotation, persionMoveLookat, MathF.Min(1f, rotateSpeed * dt));
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot of 0.9962 gives 2 * acos = about 10 degrees; above 0.999999 the angle counts
                // as zero, which ends the turn.
                float dot = MathF.Abs(Quaternion.Dot(body.rotation, persionMoveLookat));
                float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(1f, dot)) * Mathf.Rad2Deg;
                if (angle <= MinMoveRotateCompareAngle)
                    thirdPersionAgentRotType = ThirdPersionRotateType.None;
            }
        }
        // The step ends inside this branch: the cloned rig takes the camera's position and the
        // move agent's scale. The flight back to first person is left out, because there the clone
        // has to travel to the body instead.
        if (curModeState is PersionViewModeState.ThirdPersion or PersionViewModeState.SwitchToThirdPersion
            && IsAlive(thirdPersionAgent) && IsAlive(thirdPersoin))
        {
            Vector3 scale = IsAlive(thirdPersionMoveAgent) ? thirdPersionMoveAgent!.localScale : Vector3.one;
            if (IsAlive(cameraRigClone))
                cameraRigClone!.localScale = scale;
            thirdPersionAgent!.localScale = scale;
            Transform? camera = IsAlive(thirdPersonCameraController) ? thirdPersonCameraController!.transform : mainCameraClone;
            if (IsAlive(camera))
            {
                CheckModelTransparent(camera!.position);
                if (IsAlive(cameraRigClone))
                    cameraRigClone!.position = camera.position;
            }
            return;
        }
        if (!IsAlive(thirdPersionAgent) || !IsAlive(rig))
            return;
        // In first person the lead is reversed: the rig moves and both agents trail it, so they
        // already stand at the user's place when third person begins.
        if (curModeState == PersionViewModeState.FirstPersion)
        {
            thirdPersionAgent!.position = rig!.position;
            if (IsAlive(thirdPersionMoveAgent))
                thirdPersionMoveAgent!.position = rig.position;
        }
        else if (curModeState == PersionViewModeState.SwitchToFirstPersion)
        {
            if (IsAlive(vrRootCharacterCtrl))
                vrRootCharacterCtrl!.enabled = false;
            if (!IsAlive(cameraRigClone))
                return;
            Transform copy = cameraRigClone!;
            // Beyond 0.1 units the clone covers the share t of the remaining way per step: with t
            // = 0.2, a distance of 1 becomes 0.8, then 0.64. That alone would never arrive
            // exactly, so the last bit is a snap, made before the switch is ended.
            if (Vector3.Distance(copy.position, thirdPersionAgent!.position) > 0.1f)
            {
                float t = Mathf.Clamp01(moveSpeed * dt);
                copy.position = Vector3.Lerp(copy.position, thirdPersionAgent.position, t);
                if (IsAlive(mainCameraClone))
                {
                    mainCameraClone!.localPosition = Vector3.Lerp(mainCameraClone.localPosition, defaultMainCamLocalPos, t);
                    mainCameraClone.rotation = Quaternion.Slerp(mainCameraClone.rotation, thirdPersionAgent.rotation, t);
                }
            }
            else
            {
                copy.SetPositionAndRotation(thirdPersionAgent.position, thirdPersionAgent.rotation);
                SwitchToFirstPersionEnd(true);
            }
        }
    }

    /// <summary>The move agent faces the way the camera looks, within the plane the body walks on.</summary>
    void TurnMoveAgent(Transform move)
    {
        Transform? camera = IsAlive(thirdPersonCameraController) ? thirdPersonCameraController!.transform : mainCameraClone;
        switch (CurFlipDir)
        {
            case FlipDir.Down:
                if (IsAlive(camera))
                {
                    Vector3 f = camera!.forward;
                    var flat = new Vector3(f.x, 0f, f.z);
                    // Looking straight up or down leaves no horizontal direction to face, so the
                    // agent keeps its last rotation.
                    if (flat.sqrMagnitude > 1e-10f)
                        move.rotation = Quaternion.LookRotation(flat, Vector3.up);
                }
                break;
            case FlipDir.Left:
            case FlipDir.Right:
                // On a wall the world's horizontal plane is not the walking plane, so the camera
                // controller supplies the rotation.
                if (IsAlive(thirdPersonCameraController))
                    move.rotation = thirdPersonCameraController!.GetPersonMoveRotation();
                break;
            case FlipDir.UP:
                if (IsAlive(camera))
                    move.rotation = UpsideDownYaw(camera!.forward);
                break;
        }
    }

    /// <summary>
    /// On the ceiling: the rotation whose up is world down and whose forward is the camera's forward across it,
    /// a unit quaternion (yaw about the flipped up axis).
    /// </summary>
    public static Quaternion UpsideDownYaw(Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.x, 0f, cameraForward.z);
        // A rotation has to be returned even for a camera looking straight up or down, so world
        // forward stands in for the missing direction.
        if (flat.sqrMagnitude <= 1e-10f)
            flat = Vector3.forward;
        return Quaternion.LookRotation(flat.normalized, Vector3.down);
    }

    /// <summary>A direct action from the sticks: 0/1 turn, 2/3 move, -1 move end.</summary>
    public void OnActorActionEvent(int code, Vector3 vector)
    {
        // A code without a case changes nothing here, so a body turn already begun runs on in Step
        // until the angle is small enough.
        switch (code)
        {
            case TouchJoystick.ActionTranslate:
            case TouchJoystick.ActionTranslateLocal:
                if (limitCharacterMove || !IsThirdPersionMode())
                    return;
                if (!IsAlive(thirdPersoin))
                {
                    Debug.LogError("ThirdPersonController OnActorActionEvent thirdPersoin driver == null");
                    return;
                }
                if (!IsAlive(thirdPersionMoveAgent))
                    return;
                // The heading comes from how far the move agent is ahead of the own avatar; the
                // vector argument is not read for moves. Offsets shorter than 0.00001 units give
                // no usable direction and are dropped.
                Vector3 d = thirdPersionMoveAgent!.position - thirdPersoin!.transform.position;
                if (d.sqrMagnitude < 1e-10f)
                    return;
                Vector3 up = -ThirdPersonCameraController.gravityDirect;
                switch (CurFlipDir)
                {
                    case FlipDir.Down:
                        // Height is ignored: an offset of (0.3, 1, 0) makes the body face +X. A
                        // purely vertical offset, as in a jump, keeps the previous heading.
                        if (MathF.Abs(d.x) > 0.0001f || MathF.Abs(d.z) > 0.0001f)
                            persionMoveLookat = Quaternion.LookRotation(new Vector3(d.x, 0f, d.z), Vector3.up);
                        break;
                    case FlipDir.UP:
                        if (MathF.Abs(d.x) > 0.0001f || MathF.Abs(d.z) > 0.0001f)
                            persionMoveLookat = Quaternion.LookRotation(new Vector3(d.x, 0f, d.z), up);
                        break;
                    default:
                        // With gravity to the left or right, X is the vertical axis, so the
                        // heading is built from Y and Z.
                        if (MathF.Abs(d.y) > 0.0001f || MathF.Abs(d.z) > 0.0001f)
                            persionMoveLookat = Quaternion.LookRotation(new Vector3(0f, d.y, d.z), up);
                        break;
                }
                thirdPersionAgentRotType = ThirdPersionRotateType.PersionMoveRotate;
                break;
            case TouchJoystick.ActionRotate:
            case TouchJoystick.ActionRotateLocal:
                if (!limitRotate)
                    DealActorAction_Rotate(vector);
                break;
        }
    }

    /// <summary>A turn: in third person the camera orbits, in first person the rig yaws and the camera pitches.</summary>
    public void DealActorAction_Rotate(Vector3 vector)
    {
        // A manual turn cancels the turn toward the move heading, which would otherwise keep
        // pulling the body back in Step.
        thirdPersionAgentRotType = ThirdPersionRotateType.None;
        if (IsThirdPersionMode())
        {
            int lp = LeftPose;
            // A NaN or infinite angle would spoil the body's rotation for all later turns, so only
            // finite values pass.
            if (lp is 2 or 4 && vector.y != 0f && float.IsFinite(vector.y) && IsAlive(thirdPersionAgent))
                thirdPersionAgent!.Rotate(Vector3.up, vector.y, Space.Self);
            if (IsAlive(thirdPersonCameraController))
                thirdPersonCameraController!.RotateCamera(vector.y, -vector.x);
            return;
        }
        if (curModeState == PersionViewModeState.FlipAnimation)
            return;
        // Pitch and yaw go to separate transforms: combined on one, successive turns about its own
        // axes would build up roll.
        firstPersonCameraRotate?.StartRotate(vector.x, 0f, 0f);
        firstPersonRootRotate?.StartRotate(0f, vector.y, 0f);
    }

    // Own avatar, see-through and removal.

    /// <summary>Binds the own driver below <paramref name="t"/> and records its model's materials.</summary>
    public void BindSelfAvatar(Transform t)
    {
        CustomAvatarDriver? driver = t.sceneObject.GetComponent<CustomAvatarDriver>();
        // A driver without an id, or with one other than the own avatar's, leaves the present
        // binding and its recorded materials untouched.
        if (driver is null || driver.GetAvatarId() is not { } id || id != Things?.mAvatarID)
            return;
        thirdPersoin = driver;
        driver.SetLocalForceAvatarShow(ForceShowAvatarType.ForceHideAll);
        RecordModelMaterials(t);
    }

    void RecordModelMaterials(Transform t)
    {
        // Whatever each renderer wears at this moment counts as its original, because
        // RevertModelMaterial puts back exactly these arrays. Inactive renderers are included, so
        // they are covered if they are enabled later.
        modelOriginalMat.Clear();
        foreach (Renderer r in t.sceneObject.GetComponentsInChildren<Renderer>(true))
            modelOriginalMat[r] = r.sharedMaterials;
    }

    /// <summary>See-through when the camera at <paramref name="cameraPosition"/> comes close to the body's head.</summary>
    public void CheckModelTransparent(Vector3 cameraPosition)
    {
        if (!IsAlive(thirdPersionAgent))
            return;
        Transform? root = Things?.MainVRROOT;
        float s = IsAlive(root) ? root!.lossyScale.x : 1f;
        // The model may have been rebuilt since binding: record what it has now.
        if (curModelTransparent == 0 && IsAlive(thirdPersoin) && ModelChanged())
            RecordModelMaterials(thirdPersoin!.transform);
        // The pivot lies 0.8 units against gravity from the body, scaled with the root: at scale 2
        // it is 1.6 units up and the trigger distance doubles too. Both calls below return early
        // when the wanted state already holds, so materials change only at a crossing.
        Vector3 pivot = thirdPersionAgent!.position - ThirdPersonCameraController.gravityDirect * 0.8f * s;
        if (Vector3.Distance(cameraPosition, pivot) < distanceTransparent * s)
            SetModelTransparent(2);
        else
            RevertModelMaterial(false);
    }

    // kept: the check runs every frame
    readonly List<Renderer> liveRenderers = [];

    /// <summary>
    /// An unrecorded renderer shows a rebuilt model at once; the count catches removals, such as
    /// three recorded and two found. The caller must have checked that thirdPersoin is alive.
    /// </summary>
    bool ModelChanged()
    {
        int live = 0;
        thirdPersoin!.sceneObject.GetComponentsInChildren(true, liveRenderers);
        foreach (Renderer r in liveRenderers)
        {
            if (!modelOriginalMat.ContainsKey(r))
                return true;
            live++;
        }
        return live != modelOriginalMat.Count;
    }

    public void SetModelTransparent(int level)
    {
        // A level in force is not replaced: UpdateAvatar's 1 and the distance check's 2 exclude
        // each other until a revert sets 0.
        if (curModelTransparent != 0)
            return;
        curModelTransparent = level;
        foreach ((Renderer r, Material?[] list) in modelOriginalMat)
        {
            if (!IsAlive(r))
                continue;
            // Each recorded slot gets the see-through material, so a renderer with three materials
            // is covered in full. The new array leaves the recorded one intact for the way back.
            var see = new Material?[list.Length];
            Array.Fill(see, modelTransparentMat);
            r.sharedMaterials = see;
        }
    }

    public void RevertModelMaterial(bool force)
    {
        if (curModelTransparent < 1)
            return;
        mStaticThings? things = Things;
        // While the own avatar is neither sent nor allowed to show when hidden, it stays
        // see-through whatever the camera distance; only a forced revert gets past this.
        if (!force && things is not null && !things.SendAvatar && !things.bSelfHideVisible)
            return;
        curModelTransparent = 0;
        foreach ((Renderer r, Material?[] list) in modelOriginalMat)
        {
            if (IsAlive(r))
                r.sharedMaterials = list;
        }
    }

    /// <summary>The own frame data changed: re-apply the see-through rule for a hidden own avatar.</summary>
    public void UpdateAvatar()
    {
        mStaticThings? things = Things;
        if (things is null)
            return;
        // Only level 1 is lifted here; level 2 belongs to the distance check, which would set it
        // again while the camera is near.
        if (things.SendAvatar && curModelTransparent == 1)
            RevertModelMaterial(false);
        else if (!things.SendAvatar && !things.bSelfHideVisible)
            SetModelTransparent(1);
    }

    /// <summary>The own driver went: back to first person and the agents removed.</summary>
    public void DoSwitchToFirstPersion()
    {
        // The forced revert must come first, since it needs the recorded materials that are
        // cleared further down.
        RevertModelMaterial(true);
        SwitchThirdPersionMode(false, false);
        if (IsAlive(thirdPersionAgent))
            Destroy(thirdPersionAgent!.sceneObject);
        if (IsAlive(thirdPersionMoveAgent))
            Destroy(thirdPersionMoveAgent!.sceneObject);
        if (IsAlive(cameraRotateAgent))
            Destroy(cameraRotateAgent!.sceneObject);
        thirdPersionAgent = null;
        thirdPersionMoveAgent = null;
        cameraRotateAgent = null;
        thirdPersionAgentRotType = ThirdPersionRotateType.None;
        modelOriginalMat.Clear();
        curModelTransparent = 0;
        // A locked view kept third person: its body is gone, so the rig takes over again.
        mStaticThings? things = Things;
        // MainVRROOT still differing from the original rig shows that the switch above did not
        // hand control back, so mode, root and controls are set directly.
        if (things is not null && IsAlive(cameraRigOriginal) && things.MainVRROOT != cameraRigOriginal)
        {
            curModeState = PersionViewModeState.FirstPersion;
            SwitchToFirstPersionEnd(false);
            things.MainVRROOT = cameraRigOriginal;
            things.bThirdPersonMode = false;
            DriveControls(cameraRigOriginal!);
        }
        thirdPersoin = null;
    }

    /// <summary>Re-seats the third-person rig after the own body was moved from outside.</summary>
    public void DealModifySelfTransform()
    {
        if (!IsThirdPersionMode() || !IsAlive(thirdPersionMoveAgent))
            return;
        // The move agent is the reference pose: rig, cloned rig and body are all set from it, so
        // they cannot drift apart after an outside move.
        Transform move = thirdPersionMoveAgent!;
        if (IsAlive(cameraRigOriginal))
            cameraRigOriginal!.SetPositionAndRotation(move.position, move.rotation);
        if (IsAlive(thirdPersonCameraController))
        {
            // The camera is re-initialised before its position is read for the see-through check
            // and the cloned rig.
            thirdPersonCameraController!.Init();
            if (IsAlive(cameraRigClone))
            {
                cameraRigClone!.rotation = move.rotation;
                CheckModelTransparent(thirdPersonCameraController.transform.position);
                cameraRigClone.position = thirdPersonCameraController.transform.position;
            }
        }
        if (IsAlive(thirdPersionAgent))
        {
            thirdPersionAgent!.SetPositionAndRotation(move.position, move.rotation);
            thirdPersionAgent.localScale = move.localScale;
        }
        // The manager's frame supplier is preferred and the own frame data is the fallback. The
        // frame goes into the live manager's receive method, as an incoming one would; without a
        // live manager it is dropped.
        WsAvatarFrameJian frame = AvatarManager.Live?.GetCurrentAvatarFrameJian?.Invoke() ?? OwnAvatar.FrameData.GetCurrentAvatarFrameJian();
        AvatarManager.Live?.RecieveWsAvatar(frame);
    }

    // Gravity, slopes and walls.

    /// <summary>The down vector and ground normal of a gravity direction; an unknown value falls down and keeps the normal.</summary>
    public static (Vector3 Gravity, Vector3? Normal) GravityOf(FlipDir dir) => dir switch
    {
        FlipDir.Down => (Vector3.down, Vector3.up),
        FlipDir.Left => (Vector3.left, Vector3.right),
        FlipDir.UP => (Vector3.up, Vector3.down),
        FlipDir.Right => (Vector3.right, Vector3.left),
        _ => (Vector3.down, null),
    };

    public void DealChangeGravity(FlipStationData data, bool reset)
    {
        // Repeating the current direction does nothing and raises no callback.
        if (data.flipto == CurFlipDir)
            return;
        CurFlipDir = data.flipto;
        (Vector3 g, Vector3? normal) = GravityOf(CurFlipDir);
        // An unknown direction has no normal, so the slope test goes on with the previous one.
        if (normal is { } n)
            norVec = n;
        if (IsAlive(jumpbutton))
        {
            jumpbutton!.gravityDirection = g;
            jumpbutton.freeWalkMode = CurFlipDir != FlipDir.Down;
        }
        ThirdPersonCameraController.gravityDirect = g;
        // The flip turns gravity, it keeps the scene's strength.
        Physics.gravity = g * gravityMagnitude;
        Debug.Log("OnChangeGravityDirection Gravity = " + g);
        // A reset applies the same gravity change but keeps the callback silent.
        if (!reset)
            OnChangeGravityCallback?.Invoke(data);
    }

    /// <summary>Whether the ground under the own body is walkable (within the steepest slope of the gravity's normal).</summary>
    public bool IsOnSlope(out Vector3 hitNormal)
    {
        hitNormal = Vector3.zero;
        Transform? root = Things?.MainVRROOT;
        if (!IsAlive(root))
            return false;
        Vector3 up = root!.up;
        Vector3 down = up.magnitude > 0.00001f ? -up.normalized : Vector3.zero;
        // The body's own controller is not ground.
        RaycastHit? nearest = null;
        // The ray starts 0.5 units above the root and is 2 long, so it reaches 1.5 below it. All
        // hits are needed because the body's own colliders may come first, and the minimum is kept
        // since the hits are not assumed to be sorted.
        foreach (RaycastHit hit in Physics.RaycastAll(root.position + 0.5f * root.up, down, 2f))
        {
            if (hit.collider is { } c && !c.transform.IsChildOf(root) && (nearest is null || hit.distance < nearest.Value.distance))
                nearest = hit;
        }
        // No ground and ground at or beyond maxSlopeAngle give the same answer: false with a zero
        // normal.
        if (nearest is { } ground && Vector3.Angle(ground.normal, norVec) < maxSlopeAngle)
        {
            hitNormal = ground.normal;
            return true;
        }
        return false;
    }

    /// <summary>Takes away the part of a move that goes into a touched wall (layer "Wall"), so the body slides along it.</summary>
    public Vector3 CheckMoveDirect(Vector3 move)
    {
        CharacterController? controller = IsAlive(movejoystick) ? movejoystick!.axisX.characterController : null;
        if (controller is null || !IsAlive(controller))
            return move;
        int wall = LayerMask.NameToLayer("Wall");
        // A missing layer is reported as a negative number, and shifting by it would select an
        // unrelated layer.
        if (wall < 0)
            return move;
        Vector3 g = GetCurrentGravityDirection();
        // The centre is lifted one radius against gravity. Both capsule ends are this point and
        // the cast length is 0, so the query is a touch test with a sphere widened by the skin.
        Vector3 p = controller.transform.position - g * controller.radius;
        foreach (RaycastHit hit in Physics.CapsuleCastAll(p, p, controller.radius + controller.skinWidth, g, 0f, 1 << wall))
        {
            if (hit.collider is not { } c || c.sceneObject.layer != wall)
                continue;
            // The wall object's forward axis serves as the normal, not the hit's own, so a wall
            // must face the side people walk on.
            Vector3 n = c.transform.forward;
            // A move of (1, 0, -2) against a wall facing (0, 0, 1) gives -2, and the result is (1,
            // 0, 0): the sideways part survives. Each wall works on the move left by the one
            // before, so a corner can stop both directions.
            float along = Vector3.Dot(move, n);
            // Only a move into the wall (against its facing) loses its part along the normal.
            if (along < 0f)
                move -= n * along;
        }
        return move;
    }
}
