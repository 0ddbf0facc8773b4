namespace NorvexVR.Engine;

/// <summary>
/// A 2D collider as the 2D contact and trigger callbacks name it. The engine has no 2D physics: such a
/// collider takes part in no query and raises no callback.
/// </summary>
public class Collider2D : Behaviour
{
    [SceneField] bool trigger;
    [SceneField] Vector2 localOffset;

    public bool isTrigger { get => trigger; set => trigger = value; }

    /// <summary>Offset of the shape in the object's local plane.</summary>
    public Vector2 offset { get => localOffset; set => localOffset = value; }
}
