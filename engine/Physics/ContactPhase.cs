namespace NorvexVR.Engine;

/// <summary>Which of the three contact callbacks a contact raises in a fixed step.</summary>
internal enum ContactPhase : byte { Enter, Stay, Exit }
