namespace NorvexVR.Engine;

/// <summary>Resumes the routine at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;
