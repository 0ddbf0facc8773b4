/*
 * Answers the runtime interface from values the test sets, and turns each request into a count or
 * a list entry, so no device is needed.
 */
using NorvexVR.Platform.Headset;

namespace NorvexVR.Tests.Rig;

/// <summary>A headset runtime whose identity and wear sensor the test sets, recording the requests it gets.</summary>
sealed class FakeHeadset : IHeadsetRuntime
{
    public string LoadedDeviceName { get; set; } = "";
    public bool DisplayRunning { get; set; }
    public bool IsPicoRuntime { get; set; }
    public string SerialNumber { get; set; } = "";
    public string DeviceModel => "model";
    public int ProximityState { get; set; }
    public readonly List<(int controller, float amplitude, int ms)> Vibrations = [];
    public int Resets, SensorInits, Opened, Hidden;

    public void InitProximitySensor() => SensorInits++;
    public void ResetSensor() => Resets++;
    public void Vibrate(int controller, float amplitude, int milliseconds) => Vibrations.Add((controller, amplitude, milliseconds));
    /// <summary>
    /// Returns a new object on each call, so the caller has a non-null handle to give back;
    /// HideKeyboard counts calls without looking at which handle it gets.
    /// </summary>
    public object OpenKeyboard(string text, bool singleLine, bool secure) { Opened++; return new object(); }
    public void HideKeyboard(object keyboard) => Hidden++;
}
