/*
 * Rebuilds a definition piece by piece through reflection. Copy makes the lists and states, Action
 * recreates each action by its runtime type, and Value decides for each field whether to remap,
 * clone or share what it holds. Variable and Value call each other, because a variable has a value
 * and a field may hold a variable. The caller's remap function alone decides which engine object a
 * reference ends up with.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>
/// Deep copy of a definition for Instantiate: fresh states, actions and variables with the same authored
/// values; references to objects inside the copied tree go to their copies, others stay.
/// </summary>
internal static class StateMachineCopy
{
    /// <summary>
    /// Bounds the recursion in Value, which keeps no record of objects already copied. An object
    /// that refers to itself is copied at depths 0 to 15, and the last copy then points at the
    /// original.
    /// </summary>
    const int MaxDepth = 16;

    public static StateMachineDefinition Copy(StateMachineDefinition src, Func<EngineObject?, EngineObject?> remap)
    {
        var d = new StateMachineDefinition { Name = src.Name, StartState = src.StartState };
        foreach (var v in src.Variables) d.Variables.Add(Variable(v, remap));
        d.Events.AddRange(src.Events);
        foreach (var s in src.States)
        {
            var state = new FsmState(s.Name);
            foreach (var t in s.Transitions) state.Transitions.Add(new FsmTransition(t.Event, t.To));
            foreach (var a in s.Actions) state.Actions.Add(Action(a, remap));
            d.States.Add(state);
        }
        return d;
    }

    /// <summary>
    /// The new action comes from its parameterless constructor, then the fields listed by
    /// StateActionFields are overwritten. State held elsewhere, such as the private elapsed time in
    /// Wait, is not carried over by this loop unless that list includes it.
    /// </summary>
    public static StateAction Action(StateAction a, Func<EngineObject?, EngineObject?> remap)
    {
        var c = (StateAction)Activator.CreateInstance(a.GetType())!;
        foreach (var f in StateActionFields.Of(a.GetType()))
            f.Info.SetValue(c, Value(f.Info.GetValue(a), remap, 0));
        return c;
    }

    /// <summary>
    /// Name and flags are copied along with the value, because a shared variable is matched to its
    /// declaration by name. Depth restarts at 0 for the value inside.
    /// </summary>
    static SharedVariable Variable(SharedVariable v, Func<EngineObject?, EngineObject?> remap)
    {
        var c = (SharedVariable)Activator.CreateInstance(v.GetType())!;
        c.Name = v.Name;
        c.IsShared = v.IsShared;
        c.IsGlobal = v.IsGlobal;
        // a bound field shows the variable it stands for, which the copy binds again
        if (!v.IsBound) c.SetValue(Value(v.GetValue(), remap, 0));
        return c;
    }

    /// <summary>
    /// The order of cases matters: engine objects and the state machine's own types are handled
    /// before the depth test, so a reference is still remapped at depth 16.
    /// </summary>
    static object? Value(object? v, Func<EngineObject?, EngineObject?> remap, int depth)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return remap(eo);
            case SharedVariable sv: return Variable(sv, remap);
            case StateEvent e: return new StateEvent(e.Name);
            case SharedTarget t: return new SharedTarget { UseOwner = t.UseOwner, Object = (SharedObject)Variable(t.Object, remap) };
            case string or Delegate or Type: return v;
        }
        var type = v.GetType();
        if (type.IsValueType || depth >= MaxDepth) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Value(arr.GetValue(i), remap, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(Value(item, remap, depth + 1));
            return copy;
        }
        // Cloned field by field without running a constructor. The walk up the base types is
        // needed because GetFields does not return a base class's private fields.
        if (type.IsDefined(typeof(SerializableAttribute), false) && v is not IEnumerable)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, Value(f.GetValue(v), remap, depth + 1));
            return copy;
        }
        // Whatever matched no case, a dictionary for example, is shared between original and copy.
        return v;
    }
}
