namespace NorvexVR.Engine;

/// <summary>Restart jumps back to the start value for each loop; Yoyo plays every other loop backwards.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
