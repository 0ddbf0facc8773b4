namespace NorvexVR.Engine;

/// <summary>What a clip does when its time runs past the end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (for a clip: once).</summary>
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
