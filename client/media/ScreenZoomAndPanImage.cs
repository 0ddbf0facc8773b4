using NorvexVR.Engine;

/// <summary>
/// Zooms an image with a pinch or the mouse wheel and pans it with a drag, gliding to rest. Pixels of the
/// gestures are divided by the DPI factor. The glide's damping stops at zero: a long frame ends it.
/// </summary>
public class ScreenZoomAndPanImage : Behaviour
{
    public RectTransform? ImageTarget;
    public float dist;
    public float panSpeedX, panSpeedY;
    public float zoomSpeed;
    public float PanxSpeedModifier = 0.2f;
    public float PanySpeedModifier = 0.2f;
    public float zoomSpeedModifier = 5f;
    public float xclampmin = -100f, xclampmax = 100f;
    public float yclampmin = -100f, yclampmax = 100f;
    public float zoomclampmin = 1f, zoomclampmax = 10f;

    protected override void Start()
    {
        if (IsAlive(ImageTarget)) dist = ImageTarget!.transform.localScale.x;
    }

    protected override void OnEnable()
    {
        GestureInput.Dragged += OnDrag;
        GestureInput.Pinched += OnPinch;
    }

    protected override void OnDisable()
    {
        GestureInput.Dragged -= OnDrag;
        GestureInput.Pinched -= OnPinch;
    }

    bool TargetShown => IsAlive(ImageTarget) && ImageTarget!.sceneObject.activeInHierarchy;

    void OnDrag(Vector2 delta) => Drag(delta, GestureInput.DpiFactor);

    void OnPinch(float magnitude) => Pinch(magnitude, GestureInput.DpiFactor);

    /// <summary>A drag of <paramref name="delta"/> pixels: the x speed takes the y gain and the y speed the x gain.</summary>
    public void Drag(Vector2 delta, float dpiFactor)
    {
        if (!TargetShown) return;
        var d = delta / dpiFactor;
        panSpeedX = d.x * PanySpeedModifier;
        panSpeedY = d.y * PanxSpeedModifier;
    }

    public void Pinch(float magnitude, float dpiFactor)
    {
        if (!TargetShown) return;
        zoomSpeed -= magnitude * zoomSpeedModifier / dpiFactor;
    }

    protected override void Update()
    {
        GestureInput.Poll();
        Step(Time.deltaTime, Input.GetAxis("Mouse ScrollWheel"));
    }

    /// <summary>One frame of <paramref name="dt"/> seconds with the wheel at <paramref name="wheel"/>.</summary>
    public void Step(float dt, float wheel)
    {
        if (!TargetShown) return;
        var t = ImageTarget!;
        t.transform.localScale = new Vector3(dist, dist, dist);
        var p = t.anchoredPosition + new Vector2(panSpeedX, panSpeedY);
        t.anchoredPosition = new Vector2(Mathf.Clamp(p.x, xclampmin, xclampmax), Mathf.Clamp(p.y, yclampmin, yclampmax));
        dist = Mathf.Clamp(dist + dt * zoomSpeed * 0.01f, zoomclampmin, zoomclampmax);
        panSpeedX *= Damping(12f, dt);
        panSpeedY *= Damping(3f, dt);
        zoomSpeed *= Damping(4f, dt);
        zoomSpeed += wheel * 500f * zoomSpeedModifier;
    }

    static float Damping(float rate, float dt) => Math.Max(0f, 1f - rate * dt);
}
