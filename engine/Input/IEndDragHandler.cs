namespace NorvexVR.Engine;

/// <summary>A component that wants to know when a drag that began on its object ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
