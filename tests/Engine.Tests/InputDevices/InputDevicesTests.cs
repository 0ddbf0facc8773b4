/*
 * Registers a made-up device whose controls are read through a callback, then checks how input
 * actions bind to it and when they fire. Tests change the fields behind the callback and step the
 * host to make the action sample them.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.InputDevices;

public class InputDevicesTests : EngineTest
{
    Vector2 trigger;
    bool button;

    /// <summary>
    /// Returning null tells the engine that the control does not exist, which is what makes binding
    /// to "grip" throw.
    /// </summary>
    Vector2? Read(string control) => control switch
    {
        "trigger" => trigger,
        "button" => new Vector2(button ? 1f : 0f, 0f),
        _ => null,
    };

    public override void Dispose()
    {
        // The registration is static and would outlive the test, so it is removed even when an
        // assertion failed.
        NorvexVR.Engine.InputDevices.Unregister("<TestHand>");
        base.Dispose();
    }

    [Fact]
    public void Actions_bound_to_a_registered_device_read_its_analog_values_and_press_past_half()
    {
        NorvexVR.Engine.InputDevices.Register("<TestHand>", Read);
        var action = new InputAction("Trigger", InputActionType.Button, "<TestHand>/trigger");
        var phases = new List<string>();
        action.started += _ => phases.Add("started");
        action.canceled += _ => phases.Add("canceled");
        action.Enable();
        try
        {
            foreach (float v in new[] { 0.2f, 0.7f, 0.9f, 0.3f, 0f })
            {
                trigger = new Vector2(v, 0f);
                Host.Step();
                // Callbacks run inside the step, so "started" precedes the 0.7 that caused it, and
                // "canceled" precedes 0.3.
                phases.Add(action.ReadValue().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            action.Disable();
        }
        Assert.Equal(["0.2", "started", "0.7", "0.9", "canceled", "0.3", "0.0"], phases);
    }

    [Fact]
    public void Unknown_devices_and_controls_are_refused_when_bound()
    {
        NorvexVR.Engine.InputDevices.Register("<TestHand>", Read);
        Assert.Throws<ArgumentException>(() => new InputAction("x", InputActionType.Button, "<TestHand>/grip"));
        Assert.Throws<ArgumentException>(() => new InputAction("x", InputActionType.Button, "<OtherHand>/trigger"));
        button = true;
        var action = new InputAction("b", InputActionType.Button, "<TestHand>/button");
        action.Enable();
        Host.Step();
        Assert.True(action.IsPressed());
        action.Disable();
    }
}
