namespace NorvexVR.Engine;

/// <summary>One vibration request: which controller (0 left, 1 right), strength 0–1, seconds, when it was asked for.</summary>
public readonly record struct HapticImpulse(int device, float amplitude, float duration, float time);
