namespace NorvexVR.Engine;

/// <summary>Points in a camera's frame where command buffers run.</summary>
public enum CameraEvent
{
    BeforeForwardOpaque,
    AfterForwardOpaque,
    BeforeForwardAlpha,
    AfterForwardAlpha,
    BeforeImageEffects,
    AfterImageEffects,
    AfterEverything,
}
