namespace NorvexVR.Engine;

/// <summary>Where the listener is, as the main thread last saw it: the mixer reads a copy.</summary>
internal readonly record struct ListenerState(Vector3 Position, Vector3 Right)
{
    public static readonly ListenerState Origin = new(Vector3.zero, Vector3.right);
}
