using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Platform.Trtc;

/// <summary>The cloud object's main-thread side: events and pictures each frame, the window's picture after it is drawn.</summary>
internal sealed class TrtcCloudDriver : Behaviour
{
    internal Action? Tick, EndOfFrame;

    protected override void Start() => StartCoroutine(AfterDrawing());

    protected override void Update() => Tick?.Invoke();

    IEnumerator AfterDrawing()
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
            EndOfFrame?.Invoke();
        }
    }
}
