using NorvexVR.Engine;

/// <summary>
/// The naming conventions of menu buttons: "change_a_b_…" sends a room change command with up to seven
/// words, "placeto_group" moves every member to a place group.
/// </summary>
public static class MenuButtonCommands
{
    const string Change = "change_";
    const string PlaceTo = "placeto_";

    /// <summary>Runs the command a button name carries; <paramref name="bare"/> also takes a prefix with nothing after it.</summary>
    public static void Run(string? name, object sender, bool bare)
    {
        name ??= "";
        if (name.StartsWith(Change, StringComparison.Ordinal) && (bare || name.Length > Change.Length))
        {
            string[] pieces = name.Split('_');
            string Piece(int i) => i < pieces.Length ? pieces[i] : "";
            var record = new WsCChangeInfo
            {
                a = Piece(1), b = Piece(2), c = Piece(3), d = Piece(4), e = Piece(5), f = Piece(6), g = Piece(7),
            };
            MessageDispatcher.Post(WsMessageType.SendCChangeObj.ToString(), sender, record);
        }
        else if (name.StartsWith(PlaceTo, StringComparison.Ordinal) && (bare || name.Length > PlaceTo.Length))
        {
            MessageDispatcher.Post(VrDispMessageType.AllPlaceTo.ToString(), true, name[PlaceTo.Length..]);
        }
    }

    /// <summary>Gives every active button below <paramref name="root"/> the click handler; returns the bindings for removal.</summary>
    internal static List<(Button button, Action handler)> Bind(SceneObject root, Action<string> clicked)
    {
        var bound = new List<(Button, Action)>();
        foreach (Button button in root.GetComponentsInChildren<Button>(false))
        {
            Button b = button;
            Action handler = () => clicked(b.sceneObject.name);
            b.onClick.AddListener(handler);
            bound.Add((b, handler));
        }
        return bound;
    }

    internal static void Unbind(List<(Button button, Action handler)> bound)
    {
        foreach ((Button button, Action handler) in bound)
            if (EngineObject.IsAlive(button)) button.onClick.RemoveListener(handler);
        bound.Clear();
    }

    internal static bool IsAdmin(mStaticThings state) => state.isAdmin || state.sadmin;
}
