/*
 * Orbits a camera around currentTarget by way of two guide transforms: targetLookAt, whose axes
 * give the camera its offset, and thirdPersonMoveLookAt, which supplies the walking rotation. Init
 * creates and places the guides and needs a live target; until then the fixed step does nothing.
 * Input passes through RotateCamera to SetCameraRotate, which updates mouseX and mouseY. With
 * gravity Down the next CameraMovement eases the pivot towards those angles; otherwise the guides
 * turn at once by the change. CameraMovement carries distance, currentHeight, cullingDistance and
 * cullingHeight over from step to step.
 */
using NorvexVR.Engine;

/// <summary>
/// The third-person camera: follows its target at a distance above and behind it, turns with drag or stick
/// input, pulls in in front of walls and under ceilings, and keeps working when gravity is turned.
/// Lengths scale with the rig root's scale. It moves itself on every fixed step.
/// </summary>
public class ThirdPersonCameraController : Behaviour
{
    public Transform? target;
    public float smoothCameraRotation = 12f;
    public LayerMask cullingLayer = 1;
    public bool lockCamera;
    public float rightOffset;
    public float defaultDistance = 2.6f;
    public float height = 1.4f;
    public float smoothFollow = 10f;
    public float xMouseSensitivity = 1f;
    public float yMouseSensitivity = 1f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 60f;
    public static float yRotDefault = 12.8f;
    public int indexList;
    public int indexLookPoint;
    public string? currentStateName;
    public float offSetPlayerPivot;
    public Transform? currentTarget;
    public Vector2 movementSpeed;
    public Transform? targetLookAt;
    public Transform? thirdPersonMoveLookAt;
    public Vector3 currentTargetPos;
    public Vector3 current_cPos;
    public Vector3 desired_cPos;
    public Camera? _camera;
    public float distance = 5f;
    public float mouseY;
    public float mouseX;
    public float currentHeight;
    /// <summary>
    /// Written by CullingRayCast as a side effect and eased towards distance in each movement step,
    /// so it also holds a value while nothing is hit.
    /// </summary>
    public float cullingDistance;
    public float checkHeightRadius = 0.4f;
    public float clipPlaneMargin;
    public float forward = -1f;
    public float xMinLimit = -360f;
    public float xMaxLimit = 360f;
    public float cullingHeight = 0.2f;
    public float cullingMinDist = 0.1f;
    public static Vector3 gravityDirect = new(0f, -1f, 0f);

    /// <summary>
    /// Reused so that a step allocates nothing; there are two because both corner sets are in use
    /// at once.
    /// </summary>
    readonly Vector3[] oldCorners = new Vector3[4], newCorners = new Vector3[4];

    /// <summary>The view state and gravity the camera reads; the view controller when it exists.</summary>
    public static Func<PersionViewModeState> ViewMode = () => ThirdPersionController.Instance?.curModeState ?? PersionViewModeState.None;

    static FlipDir CurFlipDir => ThirdPersionController.CurFlipDir;

    static bool Frozen => ViewMode() == PersionViewModeState.FlipAnimation;

    /// <summary>The user's scale: the rig root's world scale x.</summary>
    static float Scale()
    {
        Transform? root = mStaticThings.I?.MainVRROOT;
        return IsAlive(root) ? root!.lossyScale.x : 1f;
    }

    /// <summary>
    /// Opposite of gravity as a unit vector; a zero gravity gives zero, which removes the height
    /// offsets instead of dividing by zero.
    /// </summary>
    static Vector3 Up()
    {
        Vector3 up = -gravityDirect;
        return up.magnitude > 0.00001f ? up.normalized : Vector3.zero;
    }

    protected override void Start() => Init();

    public void Init()
    {
        if (!IsAlive(target))
            return;
        _camera = GetComponent<Camera>();
        currentTarget = target;
        float s = Scale();
        currentTargetPos = target!.position + Vector3.up * offSetPlayerPivot * s;
        if (!IsAlive(targetLookAt))
            targetLookAt = Guide("targetLookAt");
        if (!IsAlive(thirdPersonMoveLookAt))
            thirdPersonMoveLookAt = Guide("thirdPersonMoveLookAt");
        targetLookAt!.SetPositionAndRotation(currentTarget!.position, currentTarget.rotation);
        thirdPersonMoveLookAt!.SetPositionAndRotation(currentTarget.position, currentTarget.rotation);
        // Under turned gravity only the changes of these angles matter, since they rotate the
        // guides, so both start at zero.
        if (CurFlipDir != FlipDir.Down)
        {
            mouseY = 0f;
            mouseX = 0f;
        }
        else
        {
            Vector3 e = currentTarget.eulerAngles;
            // The default pitch counts only when it lies within the limits: 12.8 fits -10 to 60;
            // otherwise the target's own pitch is used.
            mouseY = yRotDefault >= yMinLimit && yRotDefault <= yMaxLimit ? yRotDefault : Positive(e.x);
            mouseX = Positive(e.y);
        }
        distance = defaultDistance * s;
        currentHeight = height;
    }

    /// <summary>
    /// Wraps into 0 to 360: -30 becomes 330.
    /// </summary>
    static float Positive(float angle) => ((angle % 360f) + 360f) % 360f;

    static Transform Guide(string name)
    {
        var so = new SceneObject(name);
        KeepAcrossSceneLoads(so);
        return so.transform;
    }

    /// <summary>
    /// Changes only what is followed; angles and distance stay, and a dead argument falls back to
    /// the main target.
    /// </summary>
    public void SetTarget(Transform? newTarget) => currentTarget = IsAlive(newTarget) ? newTarget : target;

    /// <summary>
    /// Restarts the view from the new target. With null, Init returns early and the fixed step
    /// stops moving the camera.
    /// </summary>
    public void SetMainTarget(Transform? newTarget)
    {
        target = newTarget;
        currentTarget = newTarget;
        Init();
    }

    public void RotateCamera(float x, float y)
    {
        if (Frozen)
            return;
        float k = CurFlipDir != FlipDir.Down ? 2f : 1f;
        movementSpeed = new Vector2(x, -y);
        SetCameraRotate(mouseX + xMouseSensitivity * k * x, mouseY - yMouseSensitivity * k * y, false);
    }

    public void SetCameraRotate(float xrot, float yrot, bool bforce)
    {
        if (Frozen)
            return;
        float oldX = mouseX, oldY = mouseY;
        // A locked camera ignores the input unless forced, and takes its angles unclamped from the
        // target's root.
        if (bforce || !lockCamera)
        {
            mouseY = ClampAngle(yrot, yMinLimit, yMaxLimit);
            mouseX = ClampAngle(xrot, xMinLimit, xMaxLimit);
        }
        else if (IsAlive(currentTarget))
        {
            Vector3 e = currentTarget!.root.localEulerAngles;
            mouseY = e.x;
            mouseX = e.y;
        }
        // Taken after clamping, so a guide stops at the pitch limit: from 59 a request for 63
        // gives 60, a change of 1. A yaw from 355 to 365 wraps to 5; the change of -350 is the
        // same turn as +10.
        float dx = mouseX - oldX, dy = mouseY - oldY;
        FlipDir dir = CurFlipDir;
        if (dir == FlipDir.Down)
            return;
        (Vector3 axis, float angle) = dir switch
        {
            FlipDir.Left => (Vector3.right, dx),
            FlipDir.Right => (Vector3.right, -dx),
            _ => (Vector3.up, -dx),
        };
        if (IsAlive(targetLookAt))
        {
            // Yaw turns about a world axis and pitch about the guide's own right axis, so mixed
            // drags build up no roll of their own.
            targetLookAt!.Rotate(axis, angle, Space.World);
            targetLookAt.Rotate(Vector3.right, dy, Space.Self);
        }
        // Yaw only, so looking up or down does not tilt the walking direction.
        if (IsAlive(thirdPersonMoveLookAt))
            thirdPersonMoveLookAt!.Rotate(axis, angle, Space.World);
    }

    /// <summary>Brings the angle into -360..360, then clamps it to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        while (angle < -360f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    public Quaternion GetPersonMoveRotation() => IsAlive(thirdPersonMoveLookAt) ? thirdPersonMoveLookAt!.rotation : Quaternion.identity;

    public Ray ScreenPointToRay(Vector3 point) =>
        _camera is not null && IsAlive(_camera) ? _camera.ScreenPointToRay(point) : new Ray(transform.position, transform.forward);

    protected override void FixedUpdate()
    {
        if (IsAlive(target) && IsAlive(targetLookAt))
            CameraMovement(Time.deltaTime);
    }

    /// <summary>One movement step of <paramref name="dt"/> seconds.</summary>
    public void CameraMovement(float dt)
    {
        if (!IsAlive(currentTarget) || !IsAlive(targetLookAt) || Frozen)
            return;
        float s = Scale();
        float D = defaultDistance * s, H = height * s;
        Vector3 up = Up();
        // Closes a share of the gap: with smoothFollow 10 and dt 0.02 it is a fifth, so 1.6 moves
        // to 1.8 towards 2.6. The clamp prevents overshoot on long steps.
        distance += (D - distance) * Mathf.Clamp01(smoothFollow * dt);
        cullingDistance += (distance - cullingDistance) * Mathf.Clamp01(dt);

        Transform pivot = targetLookAt!;
        // Unit direction from pivot to camera; forward is -1 by default, which places the camera
        // behind.
        Vector3 c = forward * pivot.forward + rightOffset * pivot.right;
        c = c.magnitude > 0.00001f ? c.normalized : Vector3.zero;

        currentTargetPos = currentTarget!.position + up * offSetPlayerPivot * s;
        // The desired point has the full height; the current one keeps the height that the
        // previous step settled on.
        desired_cPos = currentTargetPos + up * H;
        current_cPos = currentTargetPos + up * currentHeight;

        float m = clipPlaneMargin * s;
        Vector3[] oldPoints = NearPlanePoints(current_cPos + c * distance, m, oldCorners);
        Vector3[] newPoints = NearPlanePoints(desired_cPos + c * distance, m, newCorners);

        if (Physics.SphereCast(currentTargetPos, checkHeightRadius * s, up, out RaycastHit ceiling, cullingHeight + 0.2f * s, cullingLayer.value)
            && cullingHeight - H != 0f)
        {
            // Comes to the hit distance less 0.2 * s, held between H and the old cullingHeight.
            // With s 1, H 1.4, cullingHeight 2 and a hit at 1.9, the factor is 0.5 and the result
            // 1.7. The check above avoids a division by zero.
            cullingHeight = H + (cullingHeight - H) * Mathf.Clamp01((ceiling.distance - 0.2f * s - H) / (cullingHeight - H));
        }

        if (CullingRayCast(desired_cPos, newPoints, out RaycastHit hit, distance + 0.2f * s, cullingLayer.value))
        {
            // Stops short of the wall: at scale 1 a hit at 2.7 gives 2.5.
            distance = hit.distance - 0.2f * s;
            if (distance < D)
            {
                float n = cullingMinDist * s;
                // Lowers the pivot only when the wall is very near. With n 0.1, H 1.4 and
                // cullingHeight 0.2, a hit at 0.15 gives 0.8; from 0.2 on the height is full, and
                // up to 0.1 it is cullingHeight.
                currentHeight = cullingHeight + (H - cullingHeight) * Mathf.Clamp01(n > 0f ? (hit.distance - n) / n : 1f);
                current_cPos = currentTargetPos + up * currentHeight;
            }
        }
        else
        {
            currentHeight = H;
        }

        // Second test, from the pivot actually used. The hit is discarded because the call leaves
        // its distance in cullingDistance.
        if (CullingRayCast(current_cPos, oldPoints, out _, distance, cullingLayer.value))
            distance = Mathf.Clamp(cullingDistance, 0f, D);

        // Read before the pivot turns below, so that the look direction matches c, which came from
        // the same rotation.
        Vector3 lookForward = pivot.forward.normalized;
        Vector3 lookRight = pivot.right;
        pivot.position = current_cPos;
        if (IsAlive(thirdPersonMoveLookAt))
            thirdPersonMoveLookAt!.position = current_cPos;
        // Other gravity directions were already applied in SetCameraRotate; easing here too would
        // overwrite them.
        if (CurFlipDir == FlipDir.Down)
            pivot.rotation = Quaternion.Slerp(pivot.rotation, Quaternion.Euler(mouseY, mouseX, 0f), smoothCameraRotation * dt);

        transform.position = current_cPos + c * distance;
        // The sideways part of the offset is added to the look point as well, so the view stays
        // parallel to the pivot's forward instead of turning inwards.
        Vector3 lookPoint = current_cPos + lookForward * distance * s + lookRight * Vector3.Dot(c * distance, lookRight);
        // Without a usable direction the camera keeps its rotation.
        if ((lookPoint - transform.position).sqrMagnitude >= 9.9999994e-11f)
            transform.LookAt(lookPoint, -gravityDirect);
        movementSpeed = Vector2.zero;
    }

    /// <summary>The near clip plane's corners (lower left, lower right, upper left, upper right) for a camera at <paramref name="at"/>.</summary>
    Vector3[] NearPlanePoints(Vector3 at, float margin, Vector3[] corners)
    {
        float fov = _camera is not null && IsAlive(_camera) ? _camera.fieldOfView : 60f;
        float near = _camera is not null && IsAlive(_camera) ? _camera.nearClipPlane : 0.3f;
        float aspect = _camera is not null && IsAlive(_camera) ? _camera.aspect : 16f / 9f;
        // Half the plane's height: 60 degrees and near 0.3 give about 0.173. A margin above 0
        // widens the plane, keeping walls further from the view's edges.
        float halfHeight = MathF.Tan(fov * Mathf.Deg2Rad / 2f) * near * (1f + margin);
        float halfWidth = halfHeight * aspect;
        // The camera's present rotation, from before this step's LookAt.
        Quaternion r = transform.rotation;
        Vector3 right = r * Vector3.right * halfWidth, upv = r * Vector3.up * halfHeight, ahead = r * Vector3.forward * near;
        corners[0] = at - right - upv + ahead;
        corners[1] = at + right - upv + ahead;
        corners[2] = at - right + upv + ahead;
        corners[3] = at + right + upv + ahead;
        return corners;
    }

    /// <summary>
    /// Casts from <paramref name="from"/> towards each corner in turn; keeps the nearest hit distance in
    /// <see cref="cullingDistance"/> and stops at the first corner whose ray hits.
    /// </summary>
    public bool CullingRayCast(Vector3 from, Vector3[] points, out RaycastHit hitInfo, float distance, int cullingLayer)
    {
        hitInfo = default;
        for (int i = 0; i < points.Length; i++)
        {
            if (!Physics.Raycast(from, points[i] - from, out RaycastHit hit, distance, cullingLayer))
                continue;
            // Corner 0 overwrites the stored distance; later corners take the minimum with it,
            // even when it is left from earlier. With 1.5 stored and a first hit of 2 at corner 1,
            // cullingDistance stays 1.5 while hitInfo reports 2.
            cullingDistance = i == 0 ? hit.distance : MathF.Min(cullingDistance, hit.distance);
            hitInfo = hit;
            if (hit.collider is not null)
                return true;
        }
        return false;
    }
}
