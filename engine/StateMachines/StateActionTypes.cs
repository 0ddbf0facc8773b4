namespace NorvexVR.Engine;

/// <summary>
/// The action types an authored machine may name. Only registered types are ever made from a name; scripts
/// register theirs like the client does.
/// </summary>
public static class StateActionTypes
{
    static readonly object gate = new();
    static readonly Dictionary<string, (Type Type, Func<StateAction> Make)> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> names = [];

    static StateActionTypes()
    {
        Register<ActivateObject>();
        Register<Wait>();
        Register<SendMachineEvent>();
        Register<LogMessage>();
        Register<MoveTowards>();
    }

    /// <summary>Allows <typeparamref name="T"/> under its class name. A name taken by another type is refused.</summary>
    public static void Register<T>() where T : StateAction, new()
    {
        var name = typeof(T).Name;
        lock (gate)
        {
            if (byName.TryGetValue(name, out var existing) && existing.Type != typeof(T))
                throw new InvalidOperationException($"State action name '{name}' is already registered for {existing.Type.FullName}.");
            byName[name] = (typeof(T), static () => new T());
            names[typeof(T)] = name;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (gate) return byName.ContainsKey(name);
    }

    /// <summary>The name an authored machine uses for the type, or none when it is not registered.</summary>
    public static string? NameOf(Type type)
    {
        lock (gate) return names.GetValueOrDefault(type);
    }

    /// <summary>A new action of a registered type with its defaults (<see cref="StateAction.Reset"/>).</summary>
    public static StateAction Create(string name)
    {
        Func<StateAction>? make;
        lock (gate) make = byName.TryGetValue(name, out var e) ? e.Make : null;
        if (make is null) throw new FormatException($"unknown state action type '{name}'");
        return Prepare(make());
    }

    /// <summary>Gives empty fields their fresh values and the action its defaults.</summary>
    public static T Prepare<T>(T action) where T : StateAction
    {
        StateActionFields.FillEmpty(action);
        action.Reset();
        StateActionFields.FillEmpty(action);
        return action;
    }
}
