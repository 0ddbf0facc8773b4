namespace NorvexVR.Engine;

/// <summary>
/// A 2D joint as the 2D joint-break callback receives it. The engine has no 2D physics: a joint holds its
/// settings and never breaks.
/// </summary>
public class Joint2D : Behaviour
{
    [SceneField] float maxForce = float.PositiveInfinity;
    [SceneField] float maxTorque = float.PositiveInfinity;
    [SceneField] bool collideConnected;

    /// <summary>Force above which the joint breaks.</summary>
    public float breakForce { get => maxForce; set => maxForce = MathF.Max(0f, value); }

    /// <summary>Torque above which the joint breaks.</summary>
    public float breakTorque { get => maxTorque; set => maxTorque = MathF.Max(0f, value); }

    /// <summary>Whether the two joined objects collide with each other.</summary>
    public bool enableCollision { get => collideConnected; set => collideConnected = value; }

    /// <summary>The force the joint applies; always zero.</summary>
    public Vector2 reactionForce => Vector2.zero;

    public float reactionTorque => 0f;
}
