/*
 * Counts frames in LateUpdate and turns the count into a rate once more than a second of real time
 * has passed. The resulting text goes to the optional label and stays in hudstr, which OnGUI draws
 * until the next refresh.
 */
using NorvexVR.Engine;

/// <summary>Test component: shows the frame rate, refreshed at most once a second.</summary>
public class FPS : Behaviour
{
    static readonly GUIStyle labelStyle = new() { fontSize = 30 };

    public Text? txtShow;
    public int targetFrameRate = -1;
    public float fps;
    public int frames;
    public string hudstr = "";
    public float lasttime;
    public Rect hudrc;
    public Rect hudbkrc;

    protected override void Awake()
    {
        KeepAcrossSceneLoads(sceneObject);
        if (targetFrameRate > 0) Time.targetFrameRate = targetFrameRate;
    }

    protected override void Start()
    {
        fps = 0f;
        frames = 0;
        lasttime = Time.realtimeSinceStartup;
    }

    protected override void LateUpdate()
    {
        frames++;
        float now = Time.realtimeSinceStartup;
        float elapsed = now - lasttime;
        if (elapsed <= 1f) return;
        // Dividing by the true interval keeps late refreshes correct: 90 frames in 1.25 s give 72.
        fps = frames / elapsed;
        lasttime = now;
        frames = 0;
        hudstr = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS : {0:N2}", fps);
        if (txtShow is not null) txtShow.text = hudstr;
    }

    protected override void OnGUI()
    {
        GUI.matrix = Matrix4x4.Scale(new Vector3(2f, 2f, 2f));
        GUI.Label(new Rect(0f, 0f, 300f, 40f), hudstr, labelStyle);
        // Restores the unscaled matrix so that later GUI drawing is not doubled too.
        GUI.matrix = Matrix4x4.identity;
    }
}
