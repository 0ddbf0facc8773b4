/// <summary>How dragging acts on a web view.</summary>
public enum WebDragMode
{
    DragToScroll = 0,
    DragWithinPage = 1,
    Disabled = 2,
    none = 3,
}
