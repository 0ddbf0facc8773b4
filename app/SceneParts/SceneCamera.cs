using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>A camera described by a scene file: clears to a colour.</summary>
public sealed class SceneCamera : Behaviour
{
    public Color background = new(0.12f, 0.16f, 0.22f);
    public float fieldOfView = 60f;
    /// <summary>False for a camera that draws only when asked (a photo camera).</summary>
    public bool drawing = true;

    protected override void Awake()
    {
        var camera = GetComponent<Camera>() ?? sceneObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        camera.fieldOfView = fieldOfView;
        camera.enabled = drawing;
    }
}
