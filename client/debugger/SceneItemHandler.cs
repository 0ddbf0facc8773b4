using System.Collections;
using System.Text;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>Registry of the special field readers of the inspector: containers, script objects, extra data.</summary>
public class SceneItemHandler
{
    /// <summary>Key of every script object, whatever its class.</summary>
    public static readonly string ScriptObjectKey = typeof(HostedScript).FullName!;

    internal static readonly SceneItemHandler Shared = new();

    public static readonly List<string> SenceItemComponetWhiteList = ["mStaticThings"];

    public readonly Dictionary<string, Action<Component, BehaviourData>> ItemHandlers = new();
    public readonly Dictionary<string, Dictionary<string, Action<object, PropertyData>>> PropertyHandlers = new();
    public readonly Dictionary<string, Action<object, PropertyData>> AllPropertyHandlers = new();
    public readonly Dictionary<string, Func<object, string>> AllHotfixPropertyHandlers = new();

    /// <summary>The value-kind key of a value: script objects share one key, other values their type's text.</summary>
    public static string KeyOf(object value) => ScriptSlots.IsScriptObject(value) ? ScriptObjectKey : TextForms.KindKey(value.GetType());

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
            AllPropertyHandlers[key] = (v, p) => p.value = TextForms.ContainerText(v, scriptForm: false);
            AllHotfixPropertyHandlers[key] = v => TextForms.ContainerText(v, scriptForm: true);
        }
        AllPropertyHandlers[ScriptObjectKey] = ReadScriptObject;
        foreach (var t in new[] { typeof(ExtralData[]), typeof(List<ExtralData>) }) AllPropertyHandlers[TextForms.KindKey(t)] = (v, p) => ReadExtra(v, p, "ExtralData");
        foreach (var t in new[] { typeof(ExtralDataObj[]), typeof(List<ExtralDataObj>) }) AllPropertyHandlers[TextForms.KindKey(t)] = (v, p) => ReadExtra(v, p, "ExtralDataObj");
        foreach (var t in new[] { typeof(ExtralDataInfo[]), typeof(List<ExtralDataInfo>) }) AllPropertyHandlers[TextForms.KindKey(t)] = (v, p) => ReadExtra(v, p, "ExtralDataInfo");
    }

    public bool CanHandleItem(string name) => ItemHandlers.ContainsKey(name);

    public void HandleItem(string name, Component component, BehaviourData entry)
    {
        if (ItemHandlers.TryGetValue(name, out var h)) h(component, entry);
    }

    public bool CanHandleProperty(string key, string proKey, string type) =>
        AllPropertyHandlers.ContainsKey(type) || (PropertyHandlers.TryGetValue(key, out var inner) && inner.ContainsKey(proKey));

    public void HandleProperty(string key, string proKey, string type, object value, PropertyData entry)
    {
        if (AllPropertyHandlers.TryGetValue(type, out var h))
        {
            h(value, entry);
            entry.proType = type;
        }
        else if (PropertyHandlers.TryGetValue(key, out var inner) && inner.TryGetValue(proKey, out var ph)) ph(value, entry);
    }

    public bool CanHotfixHandleProperty(string type) => AllHotfixPropertyHandlers.ContainsKey(type);

    public string HandleHotfixProperty(string type, object value) =>
        AllHotfixPropertyHandlers.TryGetValue(type, out var h) ? h(value) : "";

    public static string GetFieldName(IReadOnlyDictionary<string, int> fields, int index) =>
        fields.FirstOrDefault(kv => kv.Value == index).Key ?? "";

    void HandleItem_mStaticThings(Component component, BehaviourData entry)
    {
        if (component is mStaticThings) DebugManager.SetComponentData(component.GetType(), component, entry);
    }

    public static void HandleItem_ClearShow(Component component, BehaviourData entry) => entry.propertyDatas = new();

    /// <summary>One sub-value per slot (instance slots, then static ones) and a summary of "i=j->value" lines.</summary>
    void ReadScriptObject(object value, PropertyData entry)
    {
        entry.propertyDatas = new();
        if (!ScriptSlots.IsScriptObject(value)) return;
        var (inst, stat) = ScriptSlots.Of(value.GetType());
        var summary = new StringBuilder();
        void Slot(System.Reflection.FieldInfo f, int index, string prefix, int type)
        {
            object? v = f.GetValue(f.IsStatic ? null : value);
            string text, line;
            if (v is null) { text = "null"; line = "null"; }
            else if (TextForms.IsSecretName(f.Name)) { text = line = TextForms.Redacted; }
            else if (CanHotfixHandleProperty(KeyOf(v))) { text = HandleHotfixProperty(KeyOf(v), v); line = "{" + text + "}"; }
            else { text = v is EngineObject eo && !EngineObject.IsAlive(eo) ? "null" : TextForms.Scalar(v); line = text; }
            entry.propertyDatas.Add(new HFPropertyData { name = f.Name, proType = f.FieldType.FullName, type = type, value = text });
            summary.Append(prefix).Append(index).Append("->").Append(line).Append("\r\n");
        }
        for (int j = 0; j < inst.Length; j++) Slot(inst[j], j, "i=", (int)RtcMsgPropertyType.Public);
        for (int i = 0; i < stat.Length; i++) Slot(stat[i], i, "s=", (int)RtcMsgPropertyType.PublicStatic);
        entry.value = summary.ToString();
    }

    static void ReadExtra(object value, PropertyData entry, string entryName)
    {
        entry.propertyDatas = new();
        var summary = new StringBuilder();
        if (value is not IList items) { entry.value = ""; return; }
        for (int i = 0; i < items.Count; i++)
        {
            object? item = items[i];
            if (item is null) continue;
            string head = Head(item);
            var nested = NestedOf(item);
            string block = "";
            if (nested is { Count: > 0 })
            {
                var b = new StringBuilder("{");
                for (int j = 0; j < nested.Count; j++)
                    if (nested[j] is { } n) b.Append("j=").Append(j).Append(';').Append(Head(n)).Append("\r\n");
                block = b.Append('}').ToString();
            }
            entry.propertyDatas.Add(new HFPropertyData { name = entryName, type = 2, value = head + block });
            summary.Append("i=").Append(i).Append(';').Append(head).Append(block).Append("\r\n");
        }
        entry.value = summary.ToString();
    }

    static string TargetText(object? target) => target is null || (target is EngineObject eo && !EngineObject.IsAlive(eo)) ? "" : target.ToString() ?? "";

    static string Head(object item) => item switch
    {
        ExtralData d => "OtherData=" + d.OtherData + ";Target=" + TargetText(d.Target),
        ExtralDataObj o => "OtherData=" + o.OtherData + ";Target=" + TargetText(o.Target),
        ExtralDataInfo x => "OtherData=" + x.OtherData + ";stringData=" + x.stringData + ";intData=" + x.intData.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ";floatData=" + TextForms.Float(x.floatData),
        _ => "",
    };

    static IList? NestedOf(object item) => item switch
    {
        ExtralData d => d.Info,
        ExtralDataObj o => o.Info,
        ExtralDataInfo x => x.Info,
        _ => null,
    };
}
