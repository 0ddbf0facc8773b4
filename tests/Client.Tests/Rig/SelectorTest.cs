using NorvexVR.Engine;

namespace NorvexVR.Tests.Rig;

/// <summary>Boxes to point at and a probe that records the UI pointer events an object receives.</summary>
public abstract class SelectorTest : RigTest
{
    protected sealed class UiProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");
        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    protected static readonly string[] PointerNames = Enum.GetNames<VRPointObjEventType>();

    /// <summary>A 1 m box; with <paramref name="ui"/> it is marked as a UI control and carries a probe.</summary>
    protected static SceneObject Box(string name, Vector3 position, bool ui = false)
    {
        var so = new SceneObject(name);
        so.transform.position = position;
        so.AddComponent<BoxCollider>().size = Vector3.one;
        if (ui)
        {
            so.AddComponent<VRUISelectorMark>();
            so.AddComponent<UiProbe>();
        }
        return so;
    }

    /// <summary>The pointer messages since the last call as "name:object" ("-" for none).</summary>
    protected List<string> TakePointer() => Take().Select(m => m.name + ":" + ((m.data as SceneObject)?.name ?? "-")).ToList();
}
