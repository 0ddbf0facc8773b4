namespace NorvexVR.Engine;

/// <summary>A component that wants to know when a drag begins on its object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
