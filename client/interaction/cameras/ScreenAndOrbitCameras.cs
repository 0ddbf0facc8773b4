/*
 * Restores and switches a desktop window's full-screen mode, mirrors one camera's pose, and orbits
 * a camera around a pivot; these three behaviours share no state. The window class writes its mode
 * to Prefs on each switch and reads it back in Awake. The orbit camera keeps targets, which input
 * changes at once, apart from current values, which LateUpdate eases towards them; Start seeds
 * both from the transform and the distance field.
 */
using NorvexVR.Engine;

/// <summary>Switches a desktop window between full screen and a 1280 x 720 window and remembers the choice.</summary>
public class PCFullScreenController : Behaviour
{
    public const string PrefKey = "fullScreenMode";

    protected override void Awake()
    {
        // Cloud rendering forces full screen and neither reads nor changes the stored choice.
        if (mStaticThings.I is { isCloudRender: true })
        {
            Screen.fullScreen = true;
            return;
        }
        if (!Prefs.HasKey(PrefKey)) return;
        // 1 means full screen and 0 windowed; another stored value leaves the window as it is.
        switch (Prefs.GetInt(PrefKey, -1))
        {
            case 1: Screen.fullScreen = true; break;
            case 0: Screen.fullScreen = false; break;
        }
    }

    /// <summary>Full screen at the window's size.</summary>
    public void ToFullScreen()
    {
        Debug.LogDebug("PCFullScreenController resolution " + Screen.width + "x" + Screen.height);
        Screen.SetResolution(Screen.width, Screen.height, true);
        Prefs.SetInt(PrefKey, 1);
    }

    /// <summary>A 1280 x 720 window.</summary>
    public void ToWindowScreen()
    {
        Screen.SetResolution(1280, 720, true);
        Screen.fullScreen = false;
        Prefs.SetInt(PrefKey, 0);
    }
}

/// <summary>Copies another camera's pose every frame.</summary>
public class SGCameraShadowController : Behaviour
{
    public Transform? SGARcamera;

    protected override void Update()
    {
        if (IsAlive(SGARcamera)) transform.SetPositionAndRotation(SGARcamera!.position, SGARcamera.rotation);
    }
}

/// <summary>A mouse orbit camera around a pivot: smoothed turning (right button, or left with Control) and wheel zoom.</summary>
public class SorvanSmoothUi3DCamera : Behaviour
{
    public Transform? pivot;
    public Vector3 pivotOffset;
    public float distance = 10f;
    public float minDistance = 1f;
    public float maxDistance = 5f;
    public float zoomSpeed = 1f;
    public float xSpeed = 250f;
    public float ySpeed = 250f;
    public bool allowYTilt = true;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;
    public float targetDistance;
    float x, y, targetX, targetY;
    /// <summary>
    /// SmoothDamp reads and rewrites these by reference, so they must survive from frame to frame
    /// for the easing to stay continuous.
    /// </summary>
    float xVelocity = 1f, yVelocity = 1f, zoomVelocity = 1f;

    protected override void Start()
    {
        Vector3 angles = transform.eulerAngles;
        x = targetX = angles.y;
        y = targetY = ClampAngle(angles.x);
        targetDistance = distance;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(pivot)) return;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel > 0f) targetDistance -= zoomSpeed;
        else if (wheel < 0f) targetDistance += zoomSpeed;
        // Clamping also applies without wheel input: with the default fields the target starts at
        // 10 and drops to 5 in the first frame, so the camera glides inwards.
        targetDistance = Mathf.Clamp(targetDistance, minDistance, maxDistance);
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetMouseButton(1) || (Input.GetMouseButton(0) && control))
        {
            // At the default speed an axis value of 0.1 turns the target by 0.1 * 250 * 0.02 = 0.5
            // degrees.
            targetX += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            if (allowYTilt) targetY = ClampAngle(targetY - Input.GetAxis("Mouse Y") * ySpeed * 0.02f);
        }
        float dt = Time.deltaTime;
        x = Mathf.SmoothDampAngle(x, targetX, ref xVelocity, 0.3f, float.PositiveInfinity, dt);
        // Without tilt the pitch is set straight to its target, which then keeps the value from
        // Start.
        y = allowYTilt ? Mathf.SmoothDampAngle(y, targetY, ref yVelocity, 0.3f, float.PositiveInfinity, dt) : targetY;
        distance = Mathf.SmoothDamp(distance, targetDistance, ref zoomVelocity, 0.5f, float.PositiveInfinity, dt);
        Quaternion rotation = Quaternion.Euler(y, x, 0f);
        transform.rotation = rotation;
        // The offset points backwards along the camera's own view axis, so the camera faces pivot
        // plus pivotOffset from the current distance at whatever angle it has.
        transform.position = pivot!.position + pivotOffset + rotation * new Vector3(0f, 0f, -distance);
    }

    /// <summary>The pitch wrapped into -360..360 and clamped to the limits.</summary>
    internal float ClampAngle(float angle)
    {
        while (angle < -360f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        // The loops above bring 370 to 10 before the limits apply; values already within -360..360
        // reach the clamp unchanged.
        return Mathf.Clamp(angle, yMinLimit, yMaxLimit);
    }

    /// <summary>The pitch the camera turns towards.</summary>
    public float TargetPitch => targetY;
}
