using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Base of script classes hosted by <see cref="DragDllBehavior"/>: the operations of a hosted script plus the
/// three pointer-drag events on the hosting object.
/// </summary>
public class DllDragBase : HostedScript
{
    /// <summary>The hosting component; set before any operation is called.</summary>
    public DragDllBehavior? BaseMono;

    public virtual void OnDrag(PointerEventData eventData) { }
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }
}
