using NorvexVR.Engine;

/// <summary>
/// A component of which one instance per type exists: the first one created registers itself for good;
/// every later one destroys its own scene object at creation. Override <see cref="Awake"/> only with a call
/// to the base.
/// </summary>
public class SingletonComponent<T> : Behaviour where T : Component
{
    static T? m_instance;

    /// <summary>The registered component, or none; never cleared, even after its object is destroyed.</summary>
    public static T? instance => m_instance;

    protected override void Awake()
    {
        if (m_instance is not null)
        {
            DestroyImmediate(sceneObject);
            return;
        }
        m_instance = GetComponent<T>();
    }
}
