namespace NorvexVR.Engine;

/// <summary>Single replaces the loaded scenes (kept objects stay); Additive adds beside them.</summary>
public enum LoadSceneMode { Single, Additive }
