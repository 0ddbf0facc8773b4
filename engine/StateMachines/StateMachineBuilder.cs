namespace NorvexVR.Engine;

/// <summary>
/// Builds a machine in code for tests and tools:
/// <code>
/// new StateMachineBuilder("Switch").Bool("IsOn").Event("Click")
///     .State("Off", s => s.Do(new ActivateObject { ... }).On("Click", "On"))
///     .State("On", s => s.On("Click", "Off"))
///     .AddTo(cube);
/// </code>
/// </summary>
public sealed class StateMachineBuilder(string name = "")
{
    readonly StateMachineDefinition d = new() { Name = name };

    public StateMachineBuilder Variable(SharedVariable variable)
    {
        d.Variables.Add(variable);
        return this;
    }

    public StateMachineBuilder Variable<T>(string name, object? value = null) where T : SharedVariable, new()
    {
        var v = new T { Name = name };
        if (value is not null) v.SetValue(value);
        return Variable(v);
    }

    public StateMachineBuilder Bool(string name, bool value = false) => Variable<SharedBool>(name, value);

    public StateMachineBuilder Int(string name, int value = 0) => Variable<SharedInt>(name, value);

    public StateMachineBuilder Float(string name, float value = 0f) => Variable<SharedFloat>(name, value);

    public StateMachineBuilder String(string name, string? value = null) => Variable<SharedString>(name, value);

    public StateMachineBuilder Object(string name, EngineObject? value = null) => Variable<SharedObject>(name, value);

    public StateMachineBuilder Event(params string[] names)
    {
        d.Events.AddRange(names);
        return this;
    }

    public StateMachineBuilder State(string name, Action<StateBuilder>? build = null)
    {
        var s = new FsmState(name);
        build?.Invoke(new StateBuilder(s));
        d.States.Add(s);
        return this;
    }

    public StateMachineBuilder Start(string state)
    {
        d.StartState = state;
        return this;
    }

    /// <summary>The checked definition; throws naming the fault of a bad one.</summary>
    public StateMachineDefinition Build()
    {
        StateMachineCheck.Validate(d);
        return d;
    }

    /// <summary>Adds the machine to <paramref name="target"/>; on an active object it wakes inside this call.</summary>
    public StateMachine AddTo(SceneObject target)
    {
        var def = Build();
        StateMachine.NextDefinition = def;
        StateMachine machine;
        try { machine = target.AddComponent<StateMachine>(); }
        finally { StateMachine.NextDefinition = null; }
        // on an inactive object the machine wakes later
        if (!machine.IsBuilt) machine.Load(def);
        return machine;
    }

    /// <summary>The actions and transitions of one state.</summary>
    public sealed class StateBuilder(FsmState state)
    {
        /// <summary>Adds an action (its empty fields get fresh values).</summary>
        public StateBuilder Do(StateAction action)
        {
            StateActionFields.FillEmpty(action);
            state.Actions.Add(action);
            return this;
        }

        public StateBuilder On(string eventName, string to)
        {
            state.Transitions.Add(new FsmTransition(eventName, to));
            return this;
        }

        public StateBuilder OnFinished(string to) => On(FsmTransition.Finished, to);
    }
}
