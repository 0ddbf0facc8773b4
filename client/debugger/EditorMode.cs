using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>
/// Editor mode: the user's camera rig and third-person character are put away, the editor camera takes over
/// and a fresh gizmo application object is brought up; leaving restores them.
/// </summary>
public class EditorMode : Behaviour
{
    public bool bEditorMode;
    public Camera? EditorCamera;
    public SceneObject? CameraRigs;
    public SceneObject? ThirdPersonController;

    /// <summary>The live gizmo application object, or none.</summary>
    public SceneObject? GizmoApp { get; private set; }

    /// <summary>An editor-mode object with its (inactive) child "Camera" under <paramref name="parent"/>.</summary>
    public static EditorMode Create(Transform parent)
    {
        var go = new SceneObject("EditorMode");
        go.transform.SetParent(parent, false);
        var cam = new SceneObject("Camera");
        cam.transform.SetParent(go.transform, false);
        cam.AddComponent<Camera>();
        cam.SetActive(false);
        return go.AddComponent<EditorMode>();
    }

    protected override void Awake()
    {
        EditorCamera = transform.Find("Camera")?.sceneObject.GetComponent<Camera>();
        CameraRigs = SceneObject.Find("CameraRigs");
        if (EditorCamera is null) Debug.LogError("EditorCamera == null");
    }

    protected override void Start()
    {
        if (HotfixMessagePipe.Instance?.GetData("RoomInPanel") is SceneObject panel)
            ThirdPersonController = panel.transform.Find("ThirdPersonController+Jump")?.sceneObject;
    }

    public void SwitchMode(bool on)
    {
        bEditorMode = on;
        CameraRigs ??= SceneObject.Find("CameraRigs");
        CameraRigs?.SetActive(!on);
        EditorCamera?.sceneObject.SetActive(on);
        if (GizmoApp is not null) EngineObject.Destroy(GizmoApp);
        GizmoApp = null;
        var manager = DebugManager.Instance;
        if (on)
        {
            GizmoApp = manager?.GizmoAppObject is { } template ? EngineObject.Instantiate(template) : new SceneObject("RuntimeGizmoApp");
            GizmoApp.transform.SetParent(transform, false);
        }
        if (manager?.multiSelectTools is { } tools)
        {
            tools.enabled = on;
            if (!on) tools.ClearSelection();
        }
        ThirdPersonController?.SetActive(!on);
    }

    /// <summary>Asks the scripts to put a move gizmo on <paramref name="go"/>.</summary>
    public void StartControllObject(SceneObject go) => MessageDispatcher.Post(MultiSelectTools.StartMessage, go, MultiSelectTools.MoveControl, 0f);

    public void StopControllObject(SceneObject go) => MessageDispatcher.Post(MultiSelectTools.StopMessage, this, go, 0f);
}
