/*
 * Resolves a path to a control and reads it as a 2-vector. One private Read serves both the check
 * made when a binding is added and the sampling done at each update, so both accept the same
 * paths. The part before the first slash picks the keyboard table, the mouse or a reader
 * registered with InputDevices. A path that cannot be resolved reads as zero.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Reads a control named by a binding path: "&lt;Keyboard&gt;/space", "&lt;Keyboard&gt;/a", "&lt;Mouse&gt;/leftButton",
/// "&lt;Mouse&gt;/position", "&lt;Mouse&gt;/delta", "&lt;Mouse&gt;/scroll" (and "/x", "/y" parts of the 2-vectors), and the
/// controls of devices registered with <see cref="InputDevices"/>.
/// </summary>
internal static class InputControlPath
{
    /// <summary>
    /// Key names ignore case, as device names do; the mouse controls and the axis letters below
    /// must match exactly.
    /// </summary>
    static readonly Dictionary<string, KeyCode> keyNames = BuildKeys();

    static Dictionary<string, KeyCode> BuildKeys()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["space"] = KeyCode.Space, ["enter"] = KeyCode.Return, ["escape"] = KeyCode.Escape, ["tab"] = KeyCode.Tab,
            ["backspace"] = KeyCode.Backspace, ["delete"] = KeyCode.Delete, ["home"] = KeyCode.Home, ["end"] = KeyCode.End,
            ["upArrow"] = KeyCode.UpArrow, ["downArrow"] = KeyCode.DownArrow, ["leftArrow"] = KeyCode.LeftArrow, ["rightArrow"] = KeyCode.RightArrow,
            ["leftCtrl"] = KeyCode.LeftControl, ["rightCtrl"] = KeyCode.RightControl, ["leftShift"] = KeyCode.LeftShift,
            ["rightShift"] = KeyCode.RightShift, ["leftAlt"] = KeyCode.LeftAlt, ["rightAlt"] = KeyCode.RightAlt,
            ["numpadEnter"] = KeyCode.KeypadEnter, ["pageUp"] = KeyCode.PageUp, ["pageDown"] = KeyCode.PageDown,
        };
        // Counts on the KeyCode letters being consecutive: i = 2 maps "c" to KeyCode.A + 2. Digits
        // and function keys work the same way.
        for (int i = 0; i < 26; i++) d[((char)('a' + i)).ToString()] = KeyCode.A + i;
        for (int i = 0; i < 10; i++) d[i.ToString()] = KeyCode.Alpha0 + i;
        // Names start at one, so i = 0 gives "f1" and i = 11 gives "f12".
        for (int i = 0; i < 12; i++) d["f" + (i + 1)] = KeyCode.F1 + i;
        return d;
    }

    /// <summary>Checks a path; false for one no control answers to.</summary>
    public static bool IsValid(string path) => Read(path, out _, validateOnly: true);

    public static Vector2 Read(string path)
    {
        // The result is dropped because value is already zero on failure, as when a device has
        // been unregistered since the binding was made.
        Read(path, out var v, validateOnly: false);
        return v;
    }

    static bool Read(string path, out Vector2 value, bool validateOnly)
    {
        value = Vector2.zero;
        int slash = path.IndexOf('/');
        if (slash < 0) return false;
        var device = path[..slash];
        // "<Mouse>/delta/x" gives control "delta" and axis "x". Registered devices get the whole
        // remainder instead, slashes included.
        var parts = path[(slash + 1)..].Split('/');
        var control = parts[0];
        string? axis = parts.Length > 1 ? parts[1] : null;
        if (device.Equals("<Keyboard>", StringComparison.OrdinalIgnoreCase))
        {
            if (!keyNames.TryGetValue(control, out var key)) return false;
            if (!validateOnly) value = new Vector2(Input.GetKey(key) ? 1f : 0f, 0f);
            return true;
        }
        if (!device.Equals("<Mouse>", StringComparison.OrdinalIgnoreCase))
        {
            // A registered device must know the control when the binding is made, so it is registered first.
            if (!InputDevices.TryRead(device, path[(slash + 1)..], out var read)) return false;
            // The reader runs even for a mere check, since only its null answer tells that a
            // control is missing.
            if (!validateOnly) value = read;
            return true;
        }
        Vector2 v;
        switch (control)
        {
            case "leftButton": v = new Vector2(Input.GetMouseButton(0) ? 1f : 0f, 0f); break;
            case "rightButton": v = new Vector2(Input.GetMouseButton(1) ? 1f : 0f, 0f); break;
            case "middleButton": v = new Vector2(Input.GetMouseButton(2) ? 1f : 0f, 0f); break;
            case "position": v = Input.mousePosition; break;
            case "delta": v = Input.mousePositionDelta; break;
            case "scroll": v = Input.mouseScrollDelta; break;
            default: return false;
        }
        if (axis is not null and not ("x" or "y")) return false;
        // A single axis always lands in x, where InputAction.ReadValue looks for it: a delta of
        // (3, -5) read as "/y" becomes (-5, 0).
        if (!validateOnly) value = axis switch { "x" => new Vector2(v.x, 0f), "y" => new Vector2(v.y, 0f), _ => v };
        return true;
    }
}
