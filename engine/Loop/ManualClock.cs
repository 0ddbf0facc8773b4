namespace NorvexVR.Engine;

/// <summary>A clock that moves only when told to; the headless host advances it by a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        CurrentTime += seconds;
    }
}
