using System.Reflection;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>Registry of the edit writers: containers changed in place, and single slots of script objects.</summary>
public class SceneItemChangeProperty
{
    internal static readonly SceneItemChangeProperty Shared = new();

    public static readonly List<string> SenceItemComponetWhiteList = new();

    public readonly Dictionary<string, Action<Component, BehaviourData>> ItemHandlers = new();
    public readonly Dictionary<string, Dictionary<string, Action<FieldInfo, Component?, PropertyData>>> PropertyHandlers = new();
    public readonly Dictionary<string, Action<FieldInfo, Component?, PropertyData>> AllPropertyHandlers = new();
    public readonly Dictionary<string, Action<object, RtcMsgWatchData>> AllHotfixPropertyHandlers = new();
    public readonly Dictionary<string, Action<FieldInfo, Component?, RtcMsgWatchData>> AllPropertyHandlers_Hotfix = new();

    static readonly string[] scriptBases = ["DllGenerateBase", "DllDragBase", "HFGenerateBase", "HFDragBase", "HFGenerateBaseMsg"];

    public void InitItemHandler(bool bCpOp)
    {
        if (ItemHandlers.Count > 0 || !bCpOp) return;
        foreach (string name in SenceItemComponetWhiteList) ItemHandlers[name] = HandleItem_mStaticThings;
    }

    public void InitPropertyHandler(bool bCpOp)
    {
        if (AllPropertyHandlers.Count > 0 || PropertyHandlers.Count > 0) return;
        foreach (var t in TextForms.ContainerTypes())
        {
            string key = TextForms.KindKey(t);
            AllPropertyHandlers[key] = (f, c, p) =>
            {
                if (f.GetValue(f.IsStatic ? null : c) is { } collection) TextForms.WriteContainer(collection, p.value);
            };
            AllHotfixPropertyHandlers[key] = (v, w) => TextForms.WriteContainer(v, w.value);
        }
        foreach (string key in scriptBases.Append(SceneItemHandler.ScriptObjectKey)) AllPropertyHandlers_Hotfix[key] = HandleProperty_ScriptObject;
    }

    public bool CanHandleProperty(string key, string proKey, string proType) =>
        AllPropertyHandlers.ContainsKey(proType) || (PropertyHandlers.TryGetValue(key, out var inner) && inner.ContainsKey(proKey));

    public void HandleProperty(string key, string proKey, string proType, FieldInfo field, Component? component, PropertyData entry)
    {
        if (AllPropertyHandlers.TryGetValue(proType, out var h)) h(field, component, entry);
        else if (PropertyHandlers.TryGetValue(key, out var inner) && inner.TryGetValue(proKey, out var ph)) ph(field, component, entry);
    }

    public bool CanHandleProperty_Hotfix(string proType) => AllPropertyHandlers_Hotfix.ContainsKey(proType);

    public void HandleProperty_Hotfix(string proType, FieldInfo field, Component? component, RtcMsgWatchData entry)
    {
        if (AllPropertyHandlers_Hotfix.TryGetValue(proType, out var h)) h(field, component, entry);
    }

    public void HandleItem(string key, Component component, BehaviourData entry)
    {
        if (ItemHandlers.TryGetValue(key, out var h)) h(component, entry);
    }

    static void HandleItem_mStaticThings(Component component, BehaviourData entry)
    {
        if (component is mStaticThings) DebugManager.SetComponentData(component.GetType(), component, entry);
    }

    /// <summary>
    /// Edits the slot at <c>HFProIndex</c> of the script object in <paramref name="field"/>, by the slot's declared
    /// type: containers in place, scalars, vectors, rotations and colours parsed; other kinds are left alone.
    /// </summary>
    void HandleProperty_ScriptObject(FieldInfo field, Component? component, RtcMsgWatchData entry)
    {
        object? script = field.GetValue(field.IsStatic ? null : component);
        if (!ScriptSlots.IsScriptObject(script)) return;
        var slot = ScriptSlots.At(script!.GetType(), entry.HFProIndex);
        if (slot is null || slot.IsInitOnly) return;
        object? owner = slot.IsStatic ? null : script;
        object? current = slot.GetValue(owner);
        if (TextForms.IsContainer(slot.FieldType) || (current is not null && TextForms.IsContainer(current.GetType())))
        {
            if (current is not null) TextForms.WriteContainer(current, entry.value);
            return;
        }
        if (TextForms.TryParse(slot.FieldType, entry.value, out var parsed)) slot.SetValue(owner, parsed);
    }
}
