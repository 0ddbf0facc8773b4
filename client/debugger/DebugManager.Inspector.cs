/*
 * Reads and writes component fields by reflection for the debug handlers. SetComponentData walks
 * the fields given by ListFields and has GetPropertyData turn each value into text, while
 * SetPropertyData and SetHotfixPropertyData carry text back into a field. Both directions ask a
 * handler chosen by a kind key first; reading and plain field writes then fall back to TextForms.
 * The handlers come from the current Instance, or from the shared ones when there is none. Both
 * write methods start with Writable, which can refuse the field.
 */
using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

public partial class DebugManager
{
    /// <summary>Fills <paramref name="entry"/> with one <see cref="PropertyData"/> per field of <paramref name="type"/>.</summary>
    public static void SetComponentData(Type type, Component component, BehaviourData entry)
    {
        // Only an existing instance with the flag off hides the fields; with no instance they are
        // listed. The list is left empty, not null.
        if (Instance is { bShowProperty: false })
        {
            entry.propertyDatas = new();
            return;
        }
        var list = new List<PropertyData>();
        foreach (var (f, group) in ListFields(type))
        {
            object? value = f.GetValue(f.IsStatic ? null : component);
            // The type of the value itself is preferred: an object field holding text reports
            // System.String, and the declared type is used only for null.
            var p = new PropertyData { name = f.Name, type = group, proType = (value?.GetType() ?? f.FieldType).FullName };
            GetPropertyData(type, value, p, f);
            list.Add(p);
        }
        entry.propertyDatas = list;
    }

    /// <summary>
    /// Guarded by its own lock. Callers get the cached list itself, so they must not change it.
    /// </summary>
    static readonly Dictionary<Type, List<(FieldInfo, int)>> fieldCache = new();

    /// <summary>Non-public instance (1), public instance (2), non-public static (3) and public static (4) fields.</summary>
    internal static List<(FieldInfo Field, int Group)> ListFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<(FieldInfo, int)>();
            // Keeps non-public fields the type could use itself: its own, inherited protected
            // ones, and internal ones from the same assembly.
            bool Visible(FieldInfo f) => f.DeclaringType == type || f.IsFamily || f.IsFamilyOrAssembly || (f.IsAssembly && f.DeclaringType!.Assembly == type.Assembly);
            // Leaves out constants and the backing fields of auto-properties, whose names start
            // with '<'.
            bool Plain(FieldInfo f) => !f.Name.StartsWith('<') && !f.IsLiteral;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Where(f => Plain(f) && Visible(f))) list.Add((f, 1));
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(Plain)) list.Add((f, 2));
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(Plain)) list.Add((f, 3));
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly).Where(Plain)) list.Add((f, 4));
            fieldCache[type] = list;
            return list;
        }
    }

    /// <summary>Writes the value text (and sub-values) of one field into <paramref name="entry"/>.</summary>
    public static void GetPropertyData(Type type, object? value, PropertyData entry, FieldInfo? field = null)
    {
        var reader = Instance?.sceneItemHandler ?? SceneItemHandler.Shared;
        reader.InitPropertyHandler(false);
        string cls = type.FullName!;
        string name = entry.name ?? "";
        // Checked before the value is turned into text, so no handler or fallback sees it. A null
        // goes on and is shown as "null".
        if (TextForms.IsSecretName(field?.Name ?? name) && value is not null)
        {
            entry.value = TextForms.Redacted;
            return;
        }
        entry.proType ??= (value?.GetType() ?? field?.FieldType)?.FullName;
        // The order of cases matters: an object that is no longer alive is caught before its
        // members are read, and Material comes before the general engine object so that it shows
        // its render queue.
        switch (value)
        {
            case null:
                entry.value = "null";
                return;
            case EngineObject eo when !EngineObject.IsAlive(eo):
                return;
            case Material m:
                entry.proType = typeof(Material).FullName;
                entry.value = m.renderQueue.ToString(Inv);
                return;
            case EngineObject eo:
                entry.value = eo.ToString();
                return;
        }
        // The key comes from the actual value, not from the declared type of the field.
        string key = SceneItemHandler.KeyOf(value);
        if (reader.CanHandleProperty(cls, name, key)) reader.HandleProperty(cls, name, key, value, entry);
        else entry.value = TextForms.Scalar(value);
    }

    /// <summary>False, with a warning, for a field that decides what is trusted (<see cref="TrustFieldAttribute"/>).</summary>
    internal static bool Writable(FieldInfo field)
    {
        // Fields whose names start with '<' are refused as well as the marked ones.
        if (!field.IsDefined(typeof(TrustFieldAttribute), false) && !field.Name.StartsWith('<')) return true;
        Debug.LogWarning($"debug edit of {field.DeclaringType?.FullName}.{field.Name} refused: the field decides what is trusted");
        return false;
    }

    /// <summary>Writes the text of <paramref name="entry"/> into <paramref name="field"/> (step of a component field change).</summary>
    public static void SetPropertyData(Type type, FieldInfo field, PropertyData entry, Component? component)
    {
        if (!Writable(field)) return;
        var applier = Instance?.sceneItemChangeProperty ?? SceneItemChangeProperty.Shared;
        applier.InitPropertyHandler(false);
        string cls = type.FullName!;
        object? target = field.IsStatic ? null : component;
        object? current = field.GetValue(target);
        string declared = TextForms.KindKey(field.FieldType);
        // Engine objects are handled fully in this block. One that is no longer alive is left
        // alone, and without a handler a material gets a new render queue while the reference in
        // the field stays.
        if (current is EngineObject eo)
        {
            if (!EngineObject.IsAlive(eo)) return;
            if (applier.CanHandleProperty(cls, field.Name, declared)) applier.HandleProperty(cls, field.Name, declared, field, component, entry);
            else if (current is Material m) m.renderQueue = ExtralUtils.ToInt(entry.value ?? "");
            return;
        }
        if (applier.CanHandleProperty(cls, field.Name, declared)) { applier.HandleProperty(cls, field.Name, declared, field, component, entry); return; }
        // Second try, by the kind of the current value, for a field declared with a wider type
        // than the value it holds.
        if (current is not null && applier.CanHandleProperty(cls, field.Name, SceneItemHandler.KeyOf(current)))
        {
            applier.HandleProperty(cls, field.Name, SceneItemHandler.KeyOf(current), field, component, entry);
            return;
        }
        // Plain fallback: read-only fields are skipped, and text that does not parse leaves the
        // field unchanged.
        if (!field.IsInitOnly && TextForms.TryParse(field.FieldType, entry.value, out var parsed)) field.SetValue(target, parsed);
    }

    /// <summary>Edits one slot of the script object held by <paramref name="field"/>.</summary>
    public static void SetHotfixPropertyData(FieldInfo field, RtcMsgWatchData entry, Component? component)
    {
        if (!Writable(field)) return;
        var applier = Instance?.sceneItemChangeProperty ?? SceneItemChangeProperty.Shared;
        applier.InitPropertyHandler(false);
        object? current = field.GetValue(field.IsStatic ? null : component);
        if (current is EngineObject eo && !EngineObject.IsAlive(eo)) return;
        string declared = TextForms.KindKey(field.FieldType);
        // Tries the declared kind first and then the kind of the current value, as SetPropertyData
        // does, but has no plain-text fallback: without a handler nothing changes.
        if (applier.CanHandleProperty_Hotfix(declared)) applier.HandleProperty_Hotfix(declared, field, component, entry);
        else if (current is not null && applier.CanHandleProperty_Hotfix(SceneItemHandler.KeyOf(current)))
            applier.HandleProperty_Hotfix(SceneItemHandler.KeyOf(current), field, component, entry);
    }
}
