namespace NorvexVR.Platform.Headset;

/// <summary>The headset vendor runtime: device identity, wear sensor, sensor reset, vibration and the system text keyboard.</summary>
public interface IHeadsetRuntime
{
    /// <summary>Name of the XR device the engine's XR layer loaded; empty when there is none.</summary>
    string LoadedDeviceName { get; }

    /// <summary>At least one XR display is running.</summary>
    bool DisplayRunning { get; }

    /// <summary>The runtime is the PICO family's (serial number, proximity sensor, controller input map).</summary>
    bool IsPicoRuntime { get; }

    string SerialNumber { get; }

    string DeviceModel { get; }

    void InitProximitySensor();

    /// <summary>Proximity sensor: 0 while the headset is worn, non-zero while it is off the head.</summary>
    int ProximityState { get; }

    /// <summary>Re-centres head position and orientation.</summary>
    void ResetSensor();

    /// <summary>Vibrates controller 0 (left) or 1 (right).</summary>
    void Vibrate(int controller, float amplitude, int milliseconds);

    /// <summary>Opens the system text keyboard; the handle is given back to <see cref="HideKeyboard"/>.</summary>
    object OpenKeyboard(string text, bool singleLine, bool secure);

    void HideKeyboard(object keyboard);
}
