namespace NorvexVR.Engine;

/// <summary>Resumes the routine on the first frame the condition is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
