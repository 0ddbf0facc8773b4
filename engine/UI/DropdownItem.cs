/*
 * Passes a left click on its row to the owning Dropdown as an index, unless that Dropdown was
 * destroyed.
 */
namespace NorvexVR.Engine;

/// <summary>One row of an open drop-down list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? owner;
    public int index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && owner is { destroyed: false }) owner.OnItemClicked(index);
    }
}
