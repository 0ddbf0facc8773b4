namespace NorvexVR.Engine;

/// <summary>
/// The object an action works on: the machine's own object, or a chosen one held by an object variable
/// (a literal or a machine variable). In JSON: <c>"owner"</c>, or a variable field.
/// </summary>
public sealed class SharedTarget
{
    /// <summary>True: the machine's own object; false: the object <see cref="Object"/> holds.</summary>
    public bool UseOwner = true;

    public SharedObject Object = new();

    public static SharedTarget Owner() => new();

    public static SharedTarget Of(SceneObject? chosen) => new() { UseOwner = false, Object = new SharedObject { Value = chosen } };

    /// <summary>The machine variable of that name.</summary>
    public static SharedTarget Variable(string name) => new() { UseOwner = false, Object = new SharedObject { Name = name, IsShared = true } };

    /// <summary>The object now meant, or none (a component held by the variable gives its object).</summary>
    public SceneObject? Resolve(StateMachine machine)
    {
        if (UseOwner) return machine.sceneObject;
        return Object.Value switch
        {
            SceneObject so when EngineObject.IsAlive(so) => so,
            Component c when EngineObject.IsAlive(c) => c.sceneObject,
            _ => null,
        };
    }
}
