using NorvexVR.Engine;

namespace NorvexVR.Platform.Rtc;

/// <summary>The main-thread side of an engine: it reads the microphone and raises the engine's events each frame.</summary>
internal sealed class RtcEngineDriver : Behaviour
{
    internal Action? Tick;

    protected override void Update() => Tick?.Invoke();
}
