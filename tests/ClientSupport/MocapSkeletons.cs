using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>Generated motion-capture skeletons for the capture tests.</summary>
public static class MocapSkeletons
{
    /// <summary>A generated skeleton under a new root, with <typeparamref name="T"/> added once the bones exist.</summary>
    public static (T Component, Transform?[] Bones) Build<T>(string name, Action<T>? setup = null) where T : Behaviour
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        Transform?[] bones = MotionBones.Build(root.transform);
        T component = root.AddComponent<T>();
        setup?.Invoke(component);
        root.SetActive(true);
        return (component, bones);
    }
}
