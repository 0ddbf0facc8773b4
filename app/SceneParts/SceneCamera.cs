using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>A camera described by a scene file: clears to a colour, or to the scene's sky.</summary>
public sealed class SceneCamera : Behaviour
{
    public Color background = new(0.12f, 0.16f, 0.22f);
    public float fieldOfView = 60f;
    /// <summary>SolidColor, or Skybox to draw the scene's sky (the colour where there is none).</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    protected override void Awake()
    {
        var camera = GetComponent<Camera>() ?? sceneObject.AddComponent<Camera>();
        camera.clearFlags = clearFlags;
        camera.backgroundColor = background;
        camera.fieldOfView = fieldOfView;
    }
}
