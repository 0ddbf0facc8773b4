/*
 * Walks a finished definition and throws at the first fault it meets, with a path such as
 * states[1].transitions[0].to in the error. A first pass collects the variable, event and state
 * names, and a second resolves the names used by transitions and action fields against them.
 * StateMachineBuilder.Build and StateMachineJson.Read both call it last, when the whole definition
 * is in place.
 */
namespace NorvexVR.Engine;

/// <summary>Checks a definition before it runs; a fault is a <see cref="FormatException"/> naming its place.</summary>
internal static class StateMachineCheck
{
    public static void Validate(StateMachineDefinition d)
    {
        // Names compare ordinally, so "IsOn" and "isOn" count as two variables. The map keeps the
        // variable itself because the second pass also compares types.
        var vars = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        for (int i = 0; i < d.Variables.Count; i++)
        {
            var v = d.Variables[i];
            var path = $"variables[{i}]";
            if (v is null) throw AuthoredJson.Error(path, "missing");
            if (string.IsNullOrEmpty(v.Name)) throw AuthoredJson.Error(path, "a variable needs a name");
            if (!vars.TryAdd(v.Name, v)) throw AuthoredJson.Error(path, $"variable '{v.Name}' is declared twice");
        }
        var events = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.Events.Count; i++)
        {
            if (string.IsNullOrEmpty(d.Events[i])) throw AuthoredJson.Error($"events[{i}]", "an event needs a name");
            if (!events.Add(d.Events[i])) throw AuthoredJson.Error($"events[{i}]", $"event '{d.Events[i]}' is declared twice");
        }
        var states = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.States.Count; i++)
        {
            var s = d.States[i];
            if (string.IsNullOrEmpty(s?.Name)) throw AuthoredJson.Error($"states[{i}]", "a state needs a name");
            if (!states.Add(s.Name)) throw AuthoredJson.Error($"states[{i}]", $"state '{s.Name}' is declared twice");
        }
        // A null start passes and leaves the choice to the first state. An empty string is not
        // null, so it fails here, as no state can have an empty name.
        if (d.StartState is { } start && !states.Contains(start)) throw AuthoredJson.Error("start", $"no state '{start}'");
        // This needs the complete set of state names, since a transition may lead to a state later
        // in the list.
        for (int i = 0; i < d.States.Count; i++)
        {
            var s = d.States[i];
            for (int t = 0; t < s.Transitions.Count; t++)
            {
                var tr = s.Transitions[t];
                var path = $"states[{i}].transitions[{t}]";
                // The built-in finished event may be used without being declared.
                if (tr.Event != FsmTransition.Finished && !events.Contains(tr.Event)) throw AuthoredJson.Error(path + ".event", $"no event '{tr.Event}'");
                if (!states.Contains(tr.To)) throw AuthoredJson.Error(path + ".to", $"no state '{tr.To}'");
            }
            for (int a = 0; a < s.Actions.Count; a++)
            {
                var action = s.Actions[a];
                var path = $"states[{i}].actions[{a}]";
                if (action is null) throw AuthoredJson.Error(path, "missing");
                foreach (var (field, v) in StateActionFields.Variables(action))
                {
                    // Unshared fields hold their own value and globals live outside the
                    // definition, so neither needs a declaration here.
                    if (!v.IsShared || v.IsGlobal) continue;
                    var fpath = $"{path}.fields.{field}";
                    if (!vars.TryGetValue(v.Name, out var declared)) throw AuthoredJson.Error(fpath, $"no variable '{v.Name}'");
                    // The types must match exactly: a SharedInt field naming a declared
                    // SharedFloat is refused.
                    if (declared.GetType() != v.GetType()) throw AuthoredJson.Error(fpath, $"variable '{v.Name}' is a {declared.GetType().Name}, not a {v.GetType().Name}");
                }
                foreach (var (field, e) in StateActionFields.Events(action))
                    if (!events.Contains(e.Name!) && e.Name != FsmTransition.Finished)
                        throw AuthoredJson.Error($"{path}.fields.{field}", $"no event '{e.Name}'");
            }
        }
    }
}
