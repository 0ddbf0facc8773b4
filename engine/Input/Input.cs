namespace NorvexVR.Engine;

/// <summary>
/// Keyboard, mouse and touches as they were when the frame began. The window feeds it; tests set
/// <see cref="source"/> to a <see cref="FakeInputSource"/>. Positions are pixels from the bottom-left.
/// </summary>
public static class Input
{
    const float TapInterval = 0.5f, TapDistance = 40f;

    static readonly InputFrame frame = new();
    static readonly HashSet<KeyCode> held = [], previous = [];
    static readonly bool[] buttons = new bool[3], previousButtons = new bool[3];
    static readonly List<Touch> touchList = [];
    static Vector2 mousePos, mouseDelta, scroll;
    static bool hasMouse;
    static string typed = "";
    static IInputSource? explicitSource;
    static RaylibInputSource? windowSource;
    static float lastTapTime = -10f;
    static Vector2 lastTapPos;
    static int tapCount;

    /// <summary>The device source; null reads the window when one is open, else nothing.</summary>
    public static IInputSource? source
    {
        get => explicitSource;
        set => explicitSource = value;
    }

    /// <summary>Scale from pixels moved to the "Mouse X" and "Mouse Y" axes.</summary>
    public static float mouseAxisScale { get; set; } = 0.1f;

    public static bool GetKey(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButton(key - KeyCode.Mouse0) : held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButtonDown(key - KeyCode.Mouse0) : held.Contains(key) && !previous.Contains(key);
    public static bool GetKeyUp(KeyCode key) => key >= KeyCode.Mouse0 ? GetMouseButtonUp(key - KeyCode.Mouse0) : !held.Contains(key) && previous.Contains(key);

    public static bool anyKey => held.Count > 0 || buttons[0] || buttons[1] || buttons[2];

    public static bool anyKeyDown
    {
        get
        {
            foreach (var k in held) if (!previous.Contains(k)) return true;
            for (int b = 0; b < 3; b++) if (GetMouseButtonDown(b)) return true;
            return false;
        }
    }

    /// <summary>Text typed this frame; '\b' is a backspace and '\n' Enter.</summary>
    public static string inputString => typed;

    public static bool GetMouseButton(int button) => (uint)button < 3 && buttons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && buttons[button] && !previousButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !buttons[button] && previousButtons[button];

    public static Vector3 mousePosition => mousePos;
    public static Vector2 mousePositionDelta => mouseDelta;
    public static Vector2 mouseScrollDelta => scroll;
    public static bool mousePresent => hasMouse;

    public static int touchCount => touchList.Count;
    public static Touch[] touches => touchList.ToArray();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>True when this frame's touches were made up from the left mouse button.</summary>
    public static bool touchesFromMouse { get; private set; }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchList.Count} touches.");
        return touchList[index];
    }

    /// <summary>
    /// "Mouse X", "Mouse Y" (pointer movement × <see cref="mouseAxisScale"/>), "Mouse ScrollWheel", and "Horizontal"
    /// and "Vertical" from the arrow keys and WASD. Unknown names log an error and read 0.
    /// </summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return mouseDelta.x * mouseAxisScale;
            case "Mouse Y": return mouseDelta.y * mouseAxisScale;
            case "Mouse ScrollWheel": return scroll.y * 0.1f;
            case "Horizontal": return Pair(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D);
            case "Vertical": return Pair(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W);
            default:
                Debug.LogError($"Input axis {axisName} is not set up.");
                return 0f;
        }
    }

    static float Pair(KeyCode neg1, KeyCode neg2, KeyCode pos1, KeyCode pos2) =>
        (held.Contains(pos1) || held.Contains(pos2) ? 1f : 0f) - (held.Contains(neg1) || held.Contains(neg2) ? 1f : 0f);

    /// <summary>Forgets held keys and buttons until they are pressed again.</summary>
    public static void ResetInputAxes()
    {
        held.Clear();
        previous.Clear();
        Array.Clear(buttons);
        Array.Clear(previousButtons);
        mouseDelta = scroll = Vector2.zero;
    }

    internal static void Reset()
    {
        ResetInputAxes();
        explicitSource = null;
        windowSource = null;
        touchList.Clear();
        typed = "";
        mousePos = Vector2.zero;
        hasMouse = false;
        lastTapTime = -10f;
        tapCount = 0;
        mouseAxisScale = 0.1f;
        InputAction.DisableAll();
    }

    /// <summary>Reads the source at the start of a frame, then updates the enabled input actions.</summary>
    internal static void BeginFrame()
    {
        var src = explicitSource;
        if (src is null && EngineHost.Current is RenderHost && GraphicsDevice.Current is not null) src = windowSource ??= new RaylibInputSource();
        previous.Clear();
        foreach (var k in held) previous.Add(k);
        Array.Copy(buttons, previousButtons, 3);
        frame.Clear();
        if (src is null)
        {
            held.Clear();
            Array.Clear(buttons);
            typed = "";
            mouseDelta = scroll = Vector2.zero;
            touchList.Clear();
            InputAction.UpdateAll();
            return;
        }
        src.Read(frame);
        held.Clear();
        foreach (var k in frame.keys) held.Add(k);
        Array.Copy(frame.mouseButtons, buttons, 3);
        typed = frame.typed;
        mouseDelta = hasMouse ? frame.mousePosition - mousePos : Vector2.zero;
        mousePos = frame.mousePosition;
        hasMouse = true;
        scroll = frame.scroll;
        UpdateTouches(frame.touches);
        InputAction.UpdateAll();
    }

    static void UpdateTouches(List<Touch>? real)
    {
        touchList.Clear();
        if (real is not null)
        {
            touchesFromMouse = false;
            touchList.AddRange(multiTouchEnabled ? real : real.Take(1));
            return;
        }
        touchesFromMouse = true;
        bool down = buttons[0], wasDown = previousButtons[0];
        if (!down && !wasDown) { return; }
        var phase = down && !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended
            : mouseDelta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        if (phase == TouchPhase.Began)
        {
            float now = Time.unscaledTime;
            tapCount = now - lastTapTime <= TapInterval && (mousePos - lastTapPos).sqrMagnitude <= TapDistance * TapDistance ? tapCount + 1 : 1;
            lastTapTime = now;
            lastTapPos = mousePos;
        }
        touchList.Add(new Touch { fingerId = 0, position = mousePos, deltaPosition = phase == TouchPhase.Began ? Vector2.zero : mouseDelta, phase = phase, tapCount = tapCount });
    }
}
