using NorvexVR.Engine;

namespace NorvexVR.Platform.Headset;

/// <summary>The controls of one hand controller as the headset runtime reports them.</summary>
public sealed class ControllerState
{
    /// <summary>Trigger, 0 to 1.</summary>
    public float trigger;
    /// <summary>Grip, 0 to 1.</summary>
    public float grip;
    /// <summary>A on the right controller, X on the left.</summary>
    public bool primaryButton;
    /// <summary>B on the right controller, Y on the left.</summary>
    public bool secondaryButton;
    public bool menu;
    /// <summary>Stick position, each axis -1 to 1.</summary>
    public Vector2 thumbstick;
    public bool thumbstickClick;

    public void Clear()
    {
        trigger = grip = 0f;
        primaryButton = secondaryButton = menu = thumbstickClick = false;
        thumbstick = Vector2.zero;
    }

    /// <summary>A control by its binding name, or null for a name the controller lacks.</summary>
    public Vector2? Read(string control) => control switch
    {
        "trigger" => new Vector2(trigger, 0f),
        "grip" => new Vector2(grip, 0f),
        "primaryButton" => Button(primaryButton),
        "secondaryButton" => Button(secondaryButton),
        "menu" => Button(menu),
        "thumbstick" => thumbstick,
        "thumbstick/x" => new Vector2(thumbstick.x, 0f),
        "thumbstick/y" => new Vector2(thumbstick.y, 0f),
        "thumbstickClick" => Button(thumbstickClick),
        _ => null,
    };

    static Vector2 Button(bool down) => new(down ? 1f : 0f, 0f);
}
