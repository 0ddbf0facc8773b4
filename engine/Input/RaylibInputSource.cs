/*
 * Polls raylib once per Read and fills an InputFrame with the held keys, typed text, pointer,
 * buttons and wheel. Held keys go through a table pairing engine key codes with raylib's numbers.
 * It leaves touches alone, so a cleared frame keeps null there and a touch is made from the left
 * button.
 */
using System.Text;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>Reads the window's keyboard and mouse through raylib; used while a window is open and no other source is set.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    static readonly (KeyCode Key, int Raylib)[] map = BuildMap();
    /// <summary>
    /// Reused between reads and emptied in each, so text never carries over.
    /// </summary>
    readonly StringBuilder typed = new();

    static (KeyCode, int)[] BuildMap()
    {
        var list = new List<(KeyCode, int)>
        {
            (KeyCode.Space, 32), (KeyCode.Escape, 256), (KeyCode.Return, 257), (KeyCode.Tab, 258), (KeyCode.Backspace, 259),
            (KeyCode.Insert, 260), (KeyCode.Delete, 261), (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263),
            (KeyCode.DownArrow, 264), (KeyCode.UpArrow, 265), (KeyCode.PageUp, 266), (KeyCode.PageDown, 267),
            (KeyCode.Home, 268), (KeyCode.End, 269), (KeyCode.KeypadEnter, 335),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346),
        };
        // Both sides run in step: i = 2 pairs KeyCode.C with 67.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, 65 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, 48 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, 290 + i));
        return list.ToArray();
    }

    // Backspace, Enter and the keypad's Enter.
    static readonly (int Key, char Char)[] EditingKeys = [(259, '\b'), (257, '\n'), (335, '\n')];

    public void Read(InputFrame frame)
    {
        // Keys are only added, so the frame must come in cleared or released keys would stay held.
        foreach (var (key, rl) in map)
            if (RL.Raylib.IsKeyDown((RL.KeyboardKey)rl)) frame.keys.Add(key);
        typed.Clear();
        // Each call takes one character off raylib's queue and zero means it is empty, so the loop
        // collects everything typed since the last read. A code point above U+FFFF becomes two
        // chars.
        for (int cp = RL.Raylib.GetCharPressed(); cp > 0; cp = RL.Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(cp));
        // Editing keys repeat while held, as typed characters do.
        foreach (var (rl, ch) in EditingKeys)
            if (RL.Raylib.IsKeyPressed((RL.KeyboardKey)rl) || RL.Raylib.IsKeyPressedRepeat((RL.KeyboardKey)rl)) typed.Append(ch);
        frame.typed = typed.ToString();
        var p = RL.Raylib.GetMousePosition();
        // Raylib measures y from the top and the frame from the bottom: at height 720, y = 100
        // becomes 620.
        frame.mousePosition = new Vector2(p.X, Screen.height - p.Y);
        // Raylib's order of left, right, middle matches the frame's array, so the index serves for
        // both.
        for (int b = 0; b < 3; b++) frame.mouseButtons[b] = RL.Raylib.IsMouseButtonDown((RL.MouseButton)b);
        var w = RL.Raylib.GetMouseWheelMoveV();
        frame.scroll = new Vector2(w.X, w.Y);
    }
}
