/*
 * Base for UI tests: it makes a scripted mouse the engine's input source, builds the canvas and
 * event system, and steps once before a test acts. The helpers step the host after each change of
 * input, so a Click takes three steps: move, press, release.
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

    protected void Click(Vector2 screen)
    {
        MoveTo(screen);
        Mouse.PressMouse();
        Host.Step();
        Mouse.ReleaseMouse();
        Host.Step();
    }
}
