namespace NorvexVR.Engine;

/// <summary>Resumes the routine once this many seconds of unscaled real time have passed.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    double until = -1;

    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            if (until < 0) until = Time.realtimeSinceStartupAsDouble + waitTime;
            if (Time.realtimeSinceStartupAsDouble < until) return true;
            until = -1;
            return false;
        }
    }
}
