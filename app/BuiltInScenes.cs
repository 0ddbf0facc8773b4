using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>The scenes the program carries, registered by name before the first load.</summary>
public static class BuiltInScenes
{
    public const string Start = "SceneStart";
    public const string Main = "SceneMain";

    public static void Register()
    {
        Scenes.Register(Start, _ => new SceneObject("StartRoot"));
        Scenes.Register(Main, _ => new SceneObject("MainRoot"));
    }
}
