namespace NorvexVR.Engine;

/// <summary>Resumes the routine on the first frame the condition is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}
