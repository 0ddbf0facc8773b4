using NorvexVR.Engine;

/// <summary>
/// Measures the rendered frame rate every half second while a room (online or offline) is open, posts each
/// measurement as <c>GetFpsNumber</c> (counting starts afresh when a room opens again) and, while <see cref="isshowfps"/> is set, draws it in the corner.
/// </summary>
public class ShowFPS : Behaviour
{
    static readonly GUIStyle style = new() { textColor = new Color(0f, 1f, 0f, 1f) };

    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    /// <summary>The last measured rate in frames per second; 0 until the first measurement.</summary>
    public float f_Fps;
    public bool isshowfps;
    public bool isshowmemory;
    public string? memnum;
    // set while no room is open: the next frame in a room starts a fresh interval, so a pause is not measured
    bool paused;

    protected override void Awake()
    {
        isshowfps = false;
        f_LastInterval = Time.realtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        SocketIOData data = GameDataManager.socketIOData;
        if (!data.isonline && !data.IsOnOffline)
        {
            paused = true;
            return;
        }
        float now = Time.realtimeSinceStartup;
        if (paused)
        {
            paused = false;
            f_LastInterval = now;
            i_Frames = 0;
            return;
        }
        i_Frames++;
        if (now <= f_LastInterval + f_UpdateInterval)
            return;
        f_Fps = i_Frames / (now - f_LastInterval);
        i_Frames = 0;
        f_LastInterval = now;
        // the rate is boxed for the post: without a listener there is nothing to make
        if (MessageDispatcher.HasListener(nameof(VrDispSocketioEvent.GetFpsNumber)))
            MessageDispatcher.Post(nameof(VrDispSocketioEvent.GetFpsNumber), this, f_Fps, 0f);
    }

    protected override void OnGUI()
    {
        if (!isshowfps)
            return;
        int s = Math.Max(Screen.width / 1920, 1);
        style.fontSize = s * 32;
        GUI.Label(new Rect(60 * s, 60 * s, 200 * s, 200 * s), "Fps : " + f_Fps.ToString("f0", System.Globalization.CultureInfo.InvariantCulture), style);
    }
}
