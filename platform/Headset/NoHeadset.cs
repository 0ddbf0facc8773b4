/*
 * Null object for the headset interface: HeadsetRuntime starts with it and puts it back for null,
 * so callers need no null check.
 */
namespace NorvexVR.Platform.Headset;

/// <summary>A machine without a headset: no XR device, nothing worn, requests ignored.</summary>
public sealed class NoHeadset : IHeadsetRuntime
{
    /// <summary>
    /// Holds no state, so one instance can be shared.
    /// </summary>
    public static readonly NoHeadset Instance = new();

    public string LoadedDeviceName => "";
    public bool DisplayRunning => false;
    public bool IsPicoRuntime => false;
    public string SerialNumber => "";
    public string DeviceModel => "";
    public int ProximityState => 0;
    public void InitProximitySensor() { }
    public void ResetSensor() { }
    public void Vibrate(int controller, float amplitude, int milliseconds) { }
    /// <summary>
    /// Gives a real handle, which HideKeyboard ignores.
    /// </summary>
    public object OpenKeyboard(string text, bool singleLine, bool secure) => new();
    public void HideKeyboard(object keyboard) { }
}
