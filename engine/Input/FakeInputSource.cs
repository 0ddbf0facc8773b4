namespace NorvexVR.Engine;

/// <summary>
/// A scripted keyboard, mouse and touch screen for tests and tools. Changes show in <see cref="Input"/> at the
/// next frame; typed text and wheel movement are reported once.
/// </summary>
public sealed class FakeInputSource : IInputSource
{
    readonly HashSet<KeyCode> keys = [];
    readonly bool[] buttons = new bool[3];
    string typed = "";
    Vector2 scroll;
    List<Touch>? touches;

    public Vector2 mousePosition { get; set; }

    public void Press(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);

    /// <summary>Queues typed text ('\b' backspace, '\n' Enter) for the next frame.</summary>
    public void Type(string text) => typed += text;

    public void MoveMouse(Vector2 position) => mousePosition = position;
    public void PressMouse(int button = 0) => buttons[button] = true;
    public void ReleaseMouse(int button = 0) => buttons[button] = false;
    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>Reports these touches from the next frame on instead of synthesising one from the mouse; null stops.</summary>
    public void SetTouches(IEnumerable<Touch>? list) => touches = list?.ToList();

    void IInputSource.Read(InputFrame frame)
    {
        foreach (var k in keys) frame.keys.Add(k);
        frame.typed = typed;
        typed = "";
        frame.mousePosition = mousePosition;
        Array.Copy(buttons, frame.mouseButtons, 3);
        frame.scroll = scroll;
        scroll = Vector2.zero;
        frame.touches = touches?.ToList();
    }
}
