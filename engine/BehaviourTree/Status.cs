namespace NorvexVR.Engine;

/// <summary>What a behaviour-tree node's update reports.</summary>
public enum Status
{
    Success = 0,
    Failure = 1,
    Running = 2,
}
