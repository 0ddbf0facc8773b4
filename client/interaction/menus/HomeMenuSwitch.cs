using NorvexVR.Engine;

/// <summary>
/// What the home menus share: the button bindings and message listeners they hold while they live, the admin
/// gate, and the rule that turns a toggle, open or close event into a step.
/// </summary>
internal sealed class HomeMenuSwitch
{
    internal enum Step { None, Close, Open, Toggle }

    List<(Button button, Action handler)> bound = [];
    readonly List<(string name, MessageHandler handler)> listening = [];

    /// <summary>Gives every active button below <paramref name="root"/> the click handler.</summary>
    internal void Bind(SceneObject root, Action<string> clicked) => bound = MenuButtonCommands.Bind(root, clicked);

    internal void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listening.Add((name, handler));
    }

    /// <summary>Listens once to each distinct one of the toggle, open and close events.</summary>
    internal void ListenButtons(MessageHandler handler, params CommonVREventType[] buttons)
    {
        foreach (string name in buttons.Select(b => b.ToString()).Distinct())
            Listen(name, handler);
    }

    /// <summary>Drops every listener and button binding.</summary>
    internal void Stop()
    {
        foreach ((string name, MessageHandler handler) in listening)
            MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listening.Clear();
        MenuButtonCommands.Unbind(bound);
    }

    /// <summary>True when the menu is for admins only and the own member is none.</summary>
    internal static bool AdminBlocks(bool adminOnly, mStaticThings state) => adminOnly && !MenuButtonCommands.IsAdmin(state);

    /// <summary>
    /// The step the event <paramref name="name"/> asks for: a toggle menu answers only its toggle event, another
    /// menu its open and close events; toggling and opening wait for the own avatar.
    /// </summary>
    internal static Step StepFor(string name, mStaticThings state, bool adminOnly, bool isToggle,
        CommonVREventType toggleButton, CommonVREventType onButton, CommonVREventType offButton)
    {
        if (AdminBlocks(adminOnly, state)) return Step.Close;
        if (name == toggleButton.ToString() && isToggle) return state.WsAvatarIsReady ? Step.Toggle : Step.None;
        if (isToggle) return Step.None;
        if (name == onButton.ToString() && state.WsAvatarIsReady) return Step.Open;
        return name == offButton.ToString() ? Step.Close : Step.None;
    }

    /// <summary>Whether the menu is shown after <paramref name="step"/>, from whether it is now.</summary>
    internal static bool ShownAfter(Step step, bool shown) => step switch
    {
        Step.Open => true,
        Step.Close => false,
        Step.Toggle => !shown,
        _ => shown,
    };

    /// <summary>Records and applies whether the menu is shown.</summary>
    internal static void Show(ref bool shown, SceneObject? parent, bool on)
    {
        shown = on;
        if (EngineObject.IsAlive(parent)) parent!.SetActive(on);
    }
}
