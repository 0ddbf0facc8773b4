namespace NorvexVR.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the fixed step, scaled by the mass.</summary>
    Force = 0,
    /// <summary>An acceleration over the fixed step.</summary>
    Acceleration = 5,
    /// <summary>An instant push, scaled by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity.</summary>
    VelocityChange = 2,
}
