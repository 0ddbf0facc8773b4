namespace NorvexVR.Engine;

/// <summary>A component that wants each pointer move of a drag that began on its object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
