using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Base of system-script classes hosted by <see cref="DragScriptBehavior"/>: the operations of a hosted script
/// plus the three pointer-drag events on the hosting object.
/// </summary>
public class HFDragBase : HostedScript
{
    /// <summary>The hosting component; set before Init is called.</summary>
    public DragScriptBehavior? BaseMono;

    public virtual void OnDrag(PointerEventData eventData) { }
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }
}
