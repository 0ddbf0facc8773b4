namespace NorvexVR.Engine;

/// <summary>
/// Devices beyond keyboard and mouse that action bindings can name, such as hand controllers supplied by a
/// platform runtime: "&lt;Layout&gt;/control" is read through the reader registered for "&lt;Layout&gt;".
/// </summary>
public static class InputDevices
{
    static readonly Dictionary<string, Func<string, Vector2?>> readers = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Registers (or replaces) the reader of a device layout such as "&lt;XRRightHand&gt;". The reader returns the
    /// control's value (a button's 0 or 1 in x, an axis in x, a stick in x and y), or null for a control the device lacks.
    /// </summary>
    public static void Register(string layout, Func<string, Vector2?> reader)
    {
        ArgumentException.ThrowIfNullOrEmpty(layout);
        ArgumentNullException.ThrowIfNull(reader);
        lock (readers) readers[layout] = reader;
    }

    public static void Unregister(string layout)
    {
        lock (readers) readers.Remove(layout);
    }

    internal static bool TryRead(string layout, string control, out Vector2 value)
    {
        value = Vector2.zero;
        Func<string, Vector2?>? reader;
        lock (readers)
            if (!readers.TryGetValue(layout, out reader)) return false;
        if (reader(control) is not { } v) return false;
        value = v;
        return true;
    }
}
