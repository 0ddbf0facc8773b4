namespace NorvexVR.Engine;

/// <summary>A source of time in seconds; the loop reads it once per frame.</summary>
public interface IClock
{
    double CurrentTime { get; }
}
