namespace NorvexVR.Engine;

/// <summary>A button went down (or a touch began) over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
