using NorvexVR.Engine;

namespace NorvexVR.Platform.Headset;

/// <summary>
/// The headset runtime in use and the state of its two hand controllers. Action bindings reach the controllers
/// as "&lt;XRLeftHand&gt;/…" and "&lt;XRRightHand&gt;/…" with the controls of <see cref="ControllerState.Read"/>.
/// </summary>
public static class HeadsetRuntime
{
    public const string LeftHandLayout = "<XRLeftHand>", RightHandLayout = "<XRRightHand>";

    static IHeadsetRuntime current = NoHeadset.Instance;

    static HeadsetRuntime() => RegisterControllers();

    /// <summary>The runtime in use; none unless one is installed. Null puts "no headset" back.</summary>
    public static IHeadsetRuntime Current
    {
        get => current;
        set => current = value ?? NoHeadset.Instance;
    }

    public static ControllerState Left { get; } = new();

    public static ControllerState Right { get; } = new();

    /// <summary>Makes the controller layouts known to action bindings; safe to call again.</summary>
    public static void RegisterControllers()
    {
        InputDevices.Register(LeftHandLayout, c => Read(false, c));
        InputDevices.Register(RightHandLayout, c => Read(true, c));
    }

    // The reported state wins over the keyboard only where it is stronger, so a test can hold a control while a key plays another.
    static Vector2? Read(bool right, string control)
    {
        Vector2? reported = (right ? Right : Left).Read(control);
        if (reported is not { } r || current is not SimulatedHeadset) return reported;
        Vector2 played = SimulatedHeadset.Read(right, control) ?? Vector2.zero;
        return played.sqrMagnitude > r.sqrMagnitude ? played : r;
    }

    /// <summary>Back to no headset with both controllers at rest (tests).</summary>
    public static void Reset()
    {
        current = NoHeadset.Instance;
        Left.Clear();
        Right.Clear();
    }
}
