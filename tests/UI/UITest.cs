/*
 * Gives UI tests a canvas and an event system driven by a fake mouse, and a component that records
 * the pointer events it receives. A test places objects on the canvas, moves or clicks the mouse
 * through the helpers, which step the engine after each change of input, then reads the recorder's
 * log to check which events came and in what order.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.UI;

/// <summary>A headless engine with an overlay canvas (1280 × 720 pixels, centre 640, 360), an event system and a scripted mouse.</summary>
public abstract class UITest : EngineTest
{
    protected readonly FakeInputSource Mouse = new();
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;
    protected static readonly Vector2 Centre = new(640f, 360f);

    protected UITest()
    {
        // The fake source goes in before the first step, so that step already reads the scripted
        // mouse.
        NorvexVR.Engine.Input.source = Mouse;
        Canvas = UIBuilder.CreateCanvas("Canvas");
        Events = UIBuilder.CreateEventSystem();
        Host.Step();
    }

    protected void MoveTo(Vector2 screen)
    {
        Mouse.MoveMouse(screen);
        Host.Step();
    }

    /// <summary>
    /// Press and release get a step each; set together before one step, the press could go unseen.
    /// </summary>
    protected void Click(Vector2 screen)
    {
        MoveTo(screen);
        Mouse.PressMouse();
        Host.Step();
        Mouse.ReleaseMouse();
        Host.Step();
    }
}

/// <summary>Writes every pointer event its object gets into a shared log.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Give several recorders the same list to see the order of events across objects; tagName then
    /// tells their lines apart.
    /// </summary>
    public List<string> log = [];
    public string tagName = "";
    public Vector2 dragged;

    void Add(string what) => log.Add(tagName + " " + what);
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    /// <summary>
    /// Adds up the deltas, so drags of (3, 0) and (4, 0) leave (7, 0).
    /// </summary>
    public void OnDrag(PointerEventData e) { Add("drag"); dragged += e.delta; }
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add("scroll " + e.scrollDelta.y);
}
