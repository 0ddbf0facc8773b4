namespace NorvexVR.Engine;

/// <summary>Covers the canvas behind an open drop-down list: a click elsewhere closes the list and reaches nothing else.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
}
