/*
 * Sorts the public fields of an action class into kinds by reflection and holds the resulting plan
 * per type in a TypeCache. FillEmpty, Variables and Events walk that plan, reading the values from
 * the given action. StateActionTypes.Prepare calls FillEmpty before and after Reset, and the
 * machine calls Bind for each action when it adopts a definition. A separate cache answers
 * UpdatesEachFrame, from which a state picks the actions to run every frame.
 */
using System.Collections;
using System.Reflection;

namespace NorvexVR.Engine;

/// <summary>The authored fields of an action class (public instance fields that are not read-only) and their kinds.</summary>
internal static class StateActionFields
{
    public enum Kind { Variable, VariableList, VariableArray, Event, Target, Plain }

    /// <summary>
    /// ElementType is set only for the list and array kinds, where it is the declared variable type
    /// of the elements.
    /// </summary>
    public sealed record Field(FieldInfo Info, Kind Kind, Type? ElementType);

    static readonly TypeCache<Field[]> plans = new(static t =>
    {
        var list = new List<Field>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Read-only fields are left out, and NonSerialized lets an action class keep a public
            // field out of authoring.
            if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
            list.Add(Classify(f));
        }
        return list.ToArray();
    });

    static Field Classify(FieldInfo f)
    {
        var ft = f.FieldType;
        // Variables match by base class, so every subclass counts, while events, targets and the
        // List type itself must match exactly. Whatever fits no test is Plain.
        if (typeof(SharedVariable).IsAssignableFrom(ft)) return new(f, Kind.Variable, null);
        if (ft == typeof(StateEvent)) return new(f, Kind.Event, null);
        if (ft == typeof(SharedTarget)) return new(f, Kind.Target, null);
        if (ft.IsArray && typeof(SharedVariable).IsAssignableFrom(ft.GetElementType())) return new(f, Kind.VariableArray, ft.GetElementType());
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && typeof(SharedVariable).IsAssignableFrom(ft.GetGenericArguments()[0]))
            return new(f, Kind.VariableList, ft.GetGenericArguments()[0]);
        return new(f, Kind.Plain, null);
    }

    public static Field[] Of(Type type) => plans.Get(type);

    /// <summary>
    /// Reflection returns the most derived OnUpdate, so its declaring type tells whether it was
    /// overridden: MoveTowards declares its own and gives true, LogMessage inherits the empty one
    /// and gives false. An override in an intermediate base class counts too.
    /// </summary>
    static readonly TypeCache<object> updates = new(static t =>
        t.GetMethod(nameof(StateAction.OnUpdate), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(StateAction));

    /// <summary>True when the action class overrides <see cref="StateAction.OnUpdate"/>.</summary>
    public static bool UpdatesEachFrame(Type type) => (bool)updates.Get(type);

    public static Field? Find(Type type, string name) => Array.Find(Of(type), f => f.Info.Name == name);

    /// <summary>Gives empty variable fields and targets a fresh value, so authors and the runtime never meet none.</summary>
    public static void FillEmpty(StateAction action)
    {
        foreach (var f in Of(action.GetType()))
        {
            // Existing values are kept, so the call after Reset only fills what Reset left null.
            if (f.Info.GetValue(action) is not null) continue;
            // Event and Plain have no case and may stay null; StateAction.Raise accepts a null
            // event.
            switch (f.Kind)
            {
                case Kind.Variable: f.Info.SetValue(action, Activator.CreateInstance(f.Info.FieldType)); break;
                case Kind.Target: f.Info.SetValue(action, new SharedTarget()); break;
                case Kind.VariableList: f.Info.SetValue(action, Activator.CreateInstance(f.Info.FieldType)); break;
                case Kind.VariableArray: f.Info.SetValue(action, Array.CreateInstance(f.ElementType!, 0)); break;
            }
        }
    }

    /// <summary>Every variable an action field holds.</summary>
    public static IEnumerable<(string Path, SharedVariable Variable)> Variables(StateAction action)
    {
        foreach (var f in Of(action.GetType()))
        {
            var value = f.Info.GetValue(action);
            switch (f.Kind)
            {
                case Kind.Variable when value is SharedVariable v: yield return (f.Info.Name, v); break;
                // A target set to the owner yields nothing, since Resolve ignores its Object in
                // that case.
                case Kind.Target when value is SharedTarget { UseOwner: false } t: yield return (f.Info.Name, t.Object); break;
                case Kind.VariableList or Kind.VariableArray when value is IList list:
                    // Null elements are skipped but still counted, so a path such as Field[2]
                    // always names the real position.
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is SharedVariable item) yield return ($"{f.Info.Name}[{i}]", item);
                    break;
            }
        }
    }

    public static IEnumerable<(string Path, StateEvent Event)> Events(StateAction action)
    {
        foreach (var f in Of(action.GetType()))
            if (f.Kind == Kind.Event && f.Info.GetValue(action) is StateEvent { IsSet: true } e) yield return (f.Info.Name, e);
    }

    public static void Bind(StateAction action, SharedVariableStore store)
    {
        foreach (var (_, v) in Variables(action)) store.Bind(v);
    }
}
