using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>The scenes the program carries, registered by name before the first load.</summary>
public static class BuiltInScenes
{
    public const string Start = "SceneStart";
    public const string Main = "SceneMain";

    public static void Register()
    {
        Scenes.Register(Start, _ => BuildStart());
        Scenes.Register(Main, _ => new SceneObject("MainRoot"));
    }

    /// <summary>A lit floor with a turning cube under a camera, and the product name as a label.</summary>
    static SceneObject BuildStart()
    {
        var root = new SceneObject("StartRoot");

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(root.transform);
        cam.transform.position = new Vector3(0f, 2.2f, -5f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.16f, 0.22f);

        var sun = new SceneObject("Sun");
        sun.transform.SetParent(root.transform);
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;

        var floor = Primitives.Create(PrimitiveType.Plane);
        floor.transform.SetParent(root.transform);
        floor.transform.localScale = new Vector3(0.6f, 1f, 0.6f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = new Color(0.55f, 0.57f, 0.6f) };

        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.name = "Cube";
        cube.transform.SetParent(root.transform);
        cube.transform.position = new Vector3(0f, 0.75f, 0f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = new Color(0.2f, 0.55f, 0.95f) };
        cube.AddComponent<Spin>();

        root.AddComponent<StartLabel>();
        return root;
    }

    sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 40f * Time.deltaTime, 0f);
    }

    sealed class StartLabel : Behaviour
    {
        static readonly GUIStyle style = new() { fontSize = 28, textColor = Color.white };

        protected override void OnGUI() => GUI.Label(new Rect(24f, 20f, 800f, 40f), $"{Application.productName} {Application.version}", style);
    }
}
