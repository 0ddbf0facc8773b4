namespace NorvexVR.Engine;

/// <summary>Resumes the routine after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;
