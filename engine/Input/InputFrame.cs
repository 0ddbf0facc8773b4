namespace NorvexVR.Engine;

/// <summary>The raw device state an <see cref="IInputSource"/> reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Keys held now (mouse buttons are reported in <see cref="mouseButtons"/>).</summary>
    public readonly HashSet<KeyCode> keys = [];

    /// <summary>Text typed since the last frame; '\b' stands for a backspace, '\n' for Enter.</summary>
    public string typed = "";

    /// <summary>Pointer position in pixels from the bottom-left of the window.</summary>
    public Vector2 mousePosition;

    /// <summary>Left, right and middle button held.</summary>
    public readonly bool[] mouseButtons = new bool[3];

    /// <summary>Wheel movement since the last frame (y: notches away from the user).</summary>
    public Vector2 scroll;

    /// <summary>Real touches, or null to synthesise one from the left mouse button.</summary>
    public List<Touch>? touches;

    internal void Clear()
    {
        keys.Clear();
        typed = "";
        Array.Clear(mouseButtons);
        scroll = Vector2.zero;
        touches = null;
    }
}
