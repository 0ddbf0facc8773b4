namespace NorvexVR.Engine;

/// <summary>Resumes the routine once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
