/*
 * Converts state machine definitions to and from JSON. Reading goes down from the top object
 * through State and Action to Field, which picks the form of a value by the kind of the action's
 * field, and ends with StateMachineCheck on the whole result. Writing takes the same path the
 * other way through WriteObject and WriteAction. How object references are resolved or written is
 * left to the context or function passed in, so the same code serves different kinds of document.
 * A change to the form of a field kind has to be made in both Field and WriteAction.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// The authored form of a state machine, the same in a standalone document and in a scene file's
/// <c>StateMachine</c> component fields:
/// <code>
/// { "name": "Switch", "start": "Off",
///   "variables": [ { "type": "SharedBool", "name": "IsOn", "value": false } ],
///   "events": [ "Click" ],
///   "states": [ { "name": "Off",
///       "actions": [ { "type": "EventVRPointObj", "fields": {
///           "PointEventType": "VRPointClick", "ComparePointObj": { "value": { "$ref": "Room/Switch" } },
///           "PointedObj": { "name": "Pointed", "shared": true }, "PointEvent": "Click" } } ],
///       "transitions": [ { "event": "Click", "to": "On" } ] } ] }
/// </code>
/// Action types come from <see cref="StateActionTypes"/>. Fields: shared variables as in behaviour trees,
/// events as their names (null: unset), targets as <c>"owner"</c> or a variable field, anything else in the
/// scene-file value form. A bad document is a <see cref="FormatException"/> that names the place of the fault.
/// </summary>
public static class StateMachineJson
{
    /// <summary>
    /// Matching is case-sensitive, so "Start" is refused. "format" is accepted but its value is not
    /// used by Read.
    /// </summary>
    static readonly string[] topKeys = ["format", "name", "start", "variables", "events", "states"];

    /// <summary>Reads a standalone document; references resolve from <paramref name="owner"/>'s root, then the loaded scenes.</summary>
    public static StateMachineDefinition Read(string json, SceneObject? owner = null)
    {
        var top = AuthoredJson.ParseObject(json);
        return Read(top, new AuthoredDocumentContext(owner, "State machine"));
    }

    /// <summary>
    /// Takes an object that is already parsed, with the caller's own way of resolving references.
    /// Sections are looked up by key, so their order in the document does not matter.
    /// </summary>
    internal static StateMachineDefinition Read(JsonObject top, SceneValues.IReadContext ctx)
    {
        // Checked before anything is read, so that a misspelt key fails instead of quietly leaving
        // its section out.
        foreach (var (key, _) in top)
            if (Array.IndexOf(topKeys, key) < 0) throw AuthoredJson.Error(key, "unknown key");
        var d = new StateMachineDefinition
        {
            Name = AuthoredJson.OptionalText(top, "name", "") ?? "",
            StartState = AuthoredJson.OptionalText(top, "start", ""),
        };
        // The indexer gives null both for an absent key and for a JSON null, so either leaves the
        // list empty. The same holds for events and states.
        if (top["variables"] is { } vs)
        {
            var arr = AuthoredJson.Array(vs, "variables");
            for (int i = 0; i < arr.Count; i++) d.Variables.Add(AuthoredJson.ReadDeclaration(arr[i], ctx, AuthoredJson.Index("variables", i)));
        }
        if (top["events"] is { } es)
        {
            var arr = AuthoredJson.Array(es, "events");
            for (int i = 0; i < arr.Count; i++) d.Events.Add(AuthoredJson.Text(arr[i], AuthoredJson.Index("events", i)));
        }
        if (top["states"] is { } ss)
        {
            var arr = AuthoredJson.Array(ss, "states");
            for (int i = 0; i < arr.Count; i++) d.States.Add(State(arr[i], ctx, AuthoredJson.Index("states", i)));
        }
        // Runs last because transitions and fields refer by name to things that may come later.
        // Each array element became one list entry, so the indexes in its errors match the
        // positions in the document.
        StateMachineCheck.Validate(d);
        return d;
    }

    /// <summary>
    /// Checks only the shape of a state. Whether its name is empty or repeated, and whether its
    /// transitions lead anywhere, is decided by StateMachineCheck once all the states are known.
    /// </summary>
    static FsmState State(JsonNode? node, SceneValues.IReadContext ctx, string path)
    {
        var o = AuthoredJson.Object(node, path);
        foreach (var (key, _) in o)
            if (key is not ("name" or "actions" or "transitions")) throw AuthoredJson.Error(AuthoredJson.Join(path, key), "unknown key");
        var state = new FsmState(AuthoredJson.OptionalText(o, "name", path) ?? throw AuthoredJson.Error(AuthoredJson.Join(path, "name"), "missing"));
        if (o["actions"] is { } acts)
        {
            var apath = AuthoredJson.Join(path, "actions");
            var arr = AuthoredJson.Array(acts, apath);
            for (int i = 0; i < arr.Count; i++) state.Actions.Add(Action(arr[i], ctx, AuthoredJson.Index(apath, i)));
        }
        if (o["transitions"] is { } trs)
        {
            var tpath = AuthoredJson.Join(path, "transitions");
            var arr = AuthoredJson.Array(trs, tpath);
            for (int i = 0; i < arr.Count; i++)
            {
                var p = AuthoredJson.Index(tpath, i);
                var t = AuthoredJson.Object(arr[i], p);
                // Both texts are required. The event name is not looked up here, so a transition
                // may use one that proves undeclared only in the final check.
                state.Transitions.Add(new FsmTransition(
                    AuthoredJson.OptionalText(t, "event", p) ?? throw AuthoredJson.Error(AuthoredJson.Join(p, "event"), "missing"),
                    AuthoredJson.OptionalText(t, "to", p) ?? throw AuthoredJson.Error(AuthoredJson.Join(p, "to"), "missing")));
            }
        }
        return state;
    }

    /// <summary>
    /// Starts from a newly created action and sets only the fields the document names, so the
    /// others keep the values they were created with.
    /// </summary>
    static StateAction Action(JsonNode? node, SceneValues.IReadContext ctx, string path)
    {
        var o = AuthoredJson.Object(node, path);
        var type = AuthoredJson.OptionalText(o, "type", path) ?? throw AuthoredJson.Error(AuthoredJson.Join(path, "type"), "missing");
        StateAction action;
        // The error for an unknown type does not know where in the document it arose, so it is
        // thrown again with the path of the "type" key.
        try { action = StateActionTypes.Create(type); }
        catch (FormatException e) { throw AuthoredJson.Error(AuthoredJson.Join(path, "type"), e.Message); }
        if (o["fields"] is { } fields)
        {
            var fpath = AuthoredJson.Join(path, "fields");
            foreach (var (name, value) in AuthoredJson.Object(fields, fpath))
            {
                var p = AuthoredJson.Join(fpath, name);
                var f = StateActionFields.Find(action.GetType(), name) ?? throw AuthoredJson.Error(p, $"'{type}' has no field '{name}'");
                // The current value is handed over because a variable field is filled in place
                // rather than replaced.
                f.Info.SetValue(action, Field(f, f.Info.GetValue(action), value, ctx, p));
            }
        }
        return action;
    }

    /// <summary>
    /// Returns the object to store in the field. Only the variable case uses the current value; the
    /// others build a new one.
    /// </summary>
    static object? Field(StateActionFields.Field f, object? current, JsonNode? value, SceneValues.IReadContext ctx, string path)
    {
        switch (f.Kind)
        {
            case StateActionFields.Kind.Variable:
                {
                    // Keeps the variable the action was created with. A new one of the field's
                    // declared type is made only when the field is null.
                    var v = (SharedVariable)(current ?? Activator.CreateInstance(f.Info.FieldType)!);
                    AuthoredJson.FillField(v, value, ctx, path);
                    return v;
                }
            case StateActionFields.Kind.Event:
                return value is null ? new StateEvent() : new StateEvent(AuthoredJson.Text(value, path));
            case StateActionFields.Kind.Target:
                {
                    // A JSON null means the same as "owner", the default of a new SharedTarget.
                    if (value is null) return new SharedTarget();
                    if (value is JsonValue jv && jv.GetValueKind() == JsonValueKind.String)
                    {
                        // Only the exact text "owner" is a valid string, so "Owner" is an error.
                        // Another object has to be given as a variable field.
                        if (AuthoredJson.Text(value, path) != "owner") throw AuthoredJson.Error(path, "a target is \"owner\" or an object variable field");
                        return new SharedTarget();
                    }
                    // UseOwner must be cleared, otherwise the target would still count as the
                    // owner and WriteAction would write it as "owner".
                    var t = new SharedTarget { UseOwner = false };
                    AuthoredJson.FillField(t.Object, value, ctx, path);
                    return t;
                }
            case StateActionFields.Kind.VariableList:
            case StateActionFields.Kind.VariableArray:
                {
                    // The elements replace the field's former contents and are not merged with
                    // them. They are gathered in a list first, which then fills either collection
                    // type: three elements give a list of three or an array of length 3.
                    var arr = AuthoredJson.Array(value, path);
                    var items = new List<SharedVariable>();
                    for (int i = 0; i < arr.Count; i++)
                    {
                        var v = (SharedVariable)Activator.CreateInstance(f.ElementType!)!;
                        AuthoredJson.FillField(v, arr[i], ctx, AuthoredJson.Index(path, i));
                        items.Add(v);
                    }
                    if (f.Kind == StateActionFields.Kind.VariableList)
                    {
                        // Created from the field's own type, since reflection would refuse to
                        // store a List<SharedVariable> in a field declared as a list of a derived
                        // type.
                        var list = (IList)Activator.CreateInstance(f.Info.FieldType)!;
                        foreach (var v in items) list.Add(v);
                        return list;
                    }
                    var a = Array.CreateInstance(f.ElementType!, items.Count);
                    for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
                    return a;
                }
            default:
                return AuthoredJson.ReadPlain(value, f.Info.FieldType, ctx, path);
        }
    }

    /// <summary>Writes a definition; references become paths from their object's root.</summary>
    public static string Write(StateMachineDefinition d) =>
        WriteObject(d, RootPathRef).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// Does not validate, so a faulty definition can be written but will be refused when read. An
    /// empty name and a null start are left out, which Read turns back into the same values, while
    /// the three arrays are written even when empty.
    /// </summary>
    internal static JsonObject WriteObject(StateMachineDefinition d, Func<EngineObject, JsonNode?> writeRef)
    {
        var top = new JsonObject();
        if (d.Name.Length > 0) top["name"] = d.Name;
        if (d.StartState is not null) top["start"] = d.StartState;
        var vars = new JsonArray();
        foreach (var v in d.Variables) vars.Add(AuthoredJson.WriteDeclaration(v, writeRef));
        top["variables"] = vars;
        var events = new JsonArray();
        foreach (var e in d.Events) events.Add(e);
        top["events"] = events;
        var states = new JsonArray();
        foreach (var s in d.States)
        {
            var so = new JsonObject { ["name"] = s.Name };
            var actions = new JsonArray();
            foreach (var a in s.Actions) actions.Add(WriteAction(a, writeRef));
            so["actions"] = actions;
            var trs = new JsonArray();
            foreach (var t in s.Transitions) trs.Add(new JsonObject { ["event"] = t.Event, ["to"] = t.To });
            so["transitions"] = trs;
            states.Add(so);
        }
        top["states"] = states;
        return top;
    }

    /// <summary>
    /// Writes each field that StateActionFields lists, with null for an unset one. An unregistered
    /// action type throws, because Action could not create it again from a name.
    /// </summary>
    static JsonObject WriteAction(StateAction a, Func<EngineObject, JsonNode?> writeRef)
    {
        var type = StateActionTypes.NameOf(a.GetType())
            ?? throw new InvalidOperationException($"{a.GetType().FullName} is not a registered state action.");
        var fields = new JsonObject();
        foreach (var f in StateActionFields.Of(a.GetType()))
        {
            var value = f.Info.GetValue(a);
            // The counterpart of Field. An unset event becomes null, and a target that is null or
            // uses the owner becomes "owner".
            JsonNode? node = f.Kind switch
            {
                StateActionFields.Kind.Variable => value is SharedVariable v ? AuthoredJson.WriteField(v, writeRef) : null,
                StateActionFields.Kind.Event => value is StateEvent { IsSet: true } e ? JsonValue.Create(e.Name) : null,
                StateActionFields.Kind.Target => value is SharedTarget { UseOwner: false } t ? AuthoredJson.WriteField(t.Object, writeRef) : JsonValue.Create("owner"),
                StateActionFields.Kind.VariableList or StateActionFields.Kind.VariableArray => WriteList((IList?)value, writeRef),
                _ => SceneValues.Write(value, writeRef),
            };
            fields[f.Info.Name] = node;
        }
        return new JsonObject { ["type"] = type, ["fields"] = fields };
    }

    /// <summary>
    /// A null list is written as an empty array and so reads back as an empty collection. A null
    /// element stays as a null entry, which keeps the positions of those after it.
    /// </summary>
    static JsonArray WriteList(IList? list, Func<EngineObject, JsonNode?> writeRef)
    {
        var a = new JsonArray();
        if (list is not null)
            foreach (var item in list) a.Add(item is SharedVariable v ? AuthoredJson.WriteField(v, writeRef) : null);
        return a;
    }

    /// <summary>
    /// Gives null for an object that is no longer alive or is neither a scene object nor a
    /// component, so such a reference is written as null.
    /// </summary>
    static JsonNode? RootPathRef(EngineObject target)
    {
        // Transform is tested before Component, so a reference to a transform is written as its
        // scene object alone, with no component key.
        var (obj, comp) = target switch
        {
            SceneObject s => (s, (Component?)null),
            Transform t => (t.sceneObject, null),
            Component c => (c.sceneObject, c),
            _ => (null, null),
        };
        if (obj is null || !EngineObject.IsAlive(obj)) return null;
        var names = new List<string>();
        // Climbs from the object to its root, so the names come out in reverse: "Switch", "Room"
        // becomes "Room/Switch". The root's own name is part of the path.
        for (var t = obj.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        var o = new JsonObject { [SceneValues.RefKey] = string.Join('/', names) };
        // The component key is added only for a type with a registered name; otherwise the
        // reference holds just the object's path.
        if (comp is not null && SceneComponentRegistry.NameOf(comp.GetType()) is { } name) o[SceneValues.ComponentKey] = name;
        return o;
    }
}
