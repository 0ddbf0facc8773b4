namespace NorvexVR.Engine;

/// <summary>The wheel moved over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
