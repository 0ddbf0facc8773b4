/*
 * Turns the pointer callbacks its object receives into lines such as "B1 enter", so a test can
 * give several recorders one list and compare the order of events across objects.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

/// <summary>Writes every pointer event its object gets into a shared log.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> log = [];
    public string tagName = "";
    /// <summary>
    /// Running sum of the deltas passed to OnDrag. Nothing here resets it, so a second drag on the
    /// same object adds to the first.
    /// </summary>
    public Vector2 dragged;

    void Add(string what) => log.Add(tagName + " " + what);
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) { Add("drag"); dragged += e.delta; }
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add("scroll " + e.scrollDelta.y);
}
