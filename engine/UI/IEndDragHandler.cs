namespace NorvexVR.Engine;

/// <summary>The drag that began on the object ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
