using NorvexVR.Engine;

namespace NorvexVR.Platform.Headset;

/// <summary>
/// A PICO-family headset played from the keyboard and mouse, so that the headset paths can be used and tested on
/// a desktop. Right controller: trigger = left mouse button, grip = right mouse button, A = E, B = R,
/// menu = Tab, stick = arrow keys, stick click = middle mouse button. Left controller: trigger = Z, grip = G,
/// X = X, Y = Y, menu = M, stick = W/A/S/D, stick click = C. Vibration goes to the engine's haptics recorder.
/// </summary>
public sealed class SimulatedHeadset : IHeadsetRuntime
{
    public string LoadedDeviceName => "simulated";
    public bool DisplayRunning => true;
    public bool IsPicoRuntime => true;
    public string SerialNumber { get; set; } = "SIM-0001";
    public string DeviceModel => "Simulated Neo";

    /// <summary>The headset is on the head.</summary>
    public bool Worn { get; set; } = true;

    public bool ProximityInitialised { get; private set; }
    public int ResetCount { get; private set; }
    public int OpenKeyboards { get; private set; }
    public int HiddenKeyboards { get; private set; }

    public int ProximityState => Worn ? 0 : 1;

    public void InitProximitySensor() => ProximityInitialised = true;

    public void ResetSensor() => ResetCount++;

    public void Vibrate(int controller, float amplitude, int milliseconds) => Haptics.SendImpulse(controller, amplitude, milliseconds / 1000f);

    public object OpenKeyboard(string text, bool singleLine, bool secure)
    {
        OpenKeyboards++;
        return new object();
    }

    public void HideKeyboard(object keyboard) => HiddenKeyboards++;

    /// <summary>The keyboard and mouse value of a control of the left (false) or right (true) controller; null if none.</summary>
    public static Vector2? Read(bool right, string control) => control switch
    {
        "trigger" => Button(right ? Input.GetMouseButton(0) : Input.GetKey(KeyCode.Z)),
        "grip" => Button(right ? Input.GetMouseButton(1) : Input.GetKey(KeyCode.G)),
        "primaryButton" => Button(Input.GetKey(right ? KeyCode.E : KeyCode.X)),
        "secondaryButton" => Button(Input.GetKey(right ? KeyCode.R : KeyCode.Y)),
        "menu" => Button(Input.GetKey(right ? KeyCode.Tab : KeyCode.M)),
        "thumbstick" => Stick(right),
        "thumbstick/x" => new Vector2(Stick(right).x, 0f),
        "thumbstick/y" => new Vector2(Stick(right).y, 0f),
        "thumbstickClick" => Button(right ? Input.GetMouseButton(2) : Input.GetKey(KeyCode.C)),
        _ => null,
    };

    static Vector2 Button(bool down) => new(down ? 1f : 0f, 0f);

    static Vector2 Stick(bool right)
    {
        bool l = Input.GetKey(right ? KeyCode.LeftArrow : KeyCode.A), r = Input.GetKey(right ? KeyCode.RightArrow : KeyCode.D);
        bool u = Input.GetKey(right ? KeyCode.UpArrow : KeyCode.W), d = Input.GetKey(right ? KeyCode.DownArrow : KeyCode.S);
        return new Vector2((r ? 1f : 0f) - (l ? 1f : 0f), (u ? 1f : 0f) - (d ? 1f : 0f));
    }
}
