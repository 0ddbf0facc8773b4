using NorvexVR.Platform.Headset;

namespace NorvexVR.Client.Interaction;

/// <summary>What the two PICO adapters share: the system keyboard handle and the wear-sensor check.</summary>
public abstract class PicoAdapter(CommonVREventController front) : FrontAdapter(front)
{
    protected static IHeadsetRuntime Runtime => HeadsetRuntime.Current;

    public object? m_keyboard { get => Front.m_keyboard; set => Front.m_keyboard = value; }
    public int nowneo2state { get => Front.nowneo2state; set => Front.nowneo2state = value; }

    protected void OpenKeyboard() => m_keyboard = Runtime.OpenKeyboard("", singleLine: true, secure: false);

    protected void HideKeyboard()
    {
        if (m_keyboard is not null) Runtime.HideKeyboard(m_keyboard);
    }

    /// <summary>Announces a change of the wear sensor: non-zero is off the head.</summary>
    protected void CheckMount()
    {
        int state = Runtime.ProximityState;
        if (state == nowneo2state) return;
        if (state != 0) Front.HMDUnmounted();
        else Front.HMDMounted();
        nowneo2state = state;
    }
}
