namespace NorvexVR.Engine;

/// <summary>
/// A behaviour tree on a scene object. At creation it builds its nodes from <see cref="Source"/> (the JSON
/// form) unless a root was set in code, attaches every node and wakes the root; it starts the root at Start,
/// then ticks it every frame unless <see cref="ManualTick"/> is set. Destroying the tree ends every node once.
/// </summary>
public sealed class BehaviourTree : Behaviour
{
    /// <summary>The authored tree in its JSON form.</summary>
    public string Source = "";

    /// <summary>Tick only through <see cref="Tick"/>.</summary>
    public bool ManualTick;

    readonly SharedVariableStore variables = new();
    bool ended;

    public BehaviourNode? Root { get; private set; }

    /// <summary>The tree's own variables.</summary>
    public IReadOnlyList<SharedVariable> Variables => variables.All;

    /// <summary>Status of the last tick.</summary>
    public Status LastStatus { get; private set; } = Status.Failure;

    /// <summary>Sets the root built in code; only before the tree is created.</summary>
    public void SetRoot(BehaviourNode root)
    {
        if (awoken) throw new InvalidOperationException("The tree is already running.");
        Root = root;
    }

    /// <summary>Adds or replaces the tree variable of the variable's name.</summary>
    public void SetVariable(SharedVariable variable) => variables.Set(variable);

    public SharedVariable? GetVariable(string name) => variables.Get(name);

    /// <summary>The process-wide variable of that name, or none.</summary>
    public static SharedVariable? GetGlobalVariable(string name) => SharedVariableStore.GetGlobal(name);

    public static void SetGlobalVariable(SharedVariable variable) => SharedVariableStore.SetGlobal(variable);

    internal static void ClearGlobalVariables() => SharedVariableStore.ClearGlobals();

    /// <summary>
    /// Binds a node's variable: a shared or global one then stands for the variable of the same name (made from
    /// it when there is none yet); an unmarked one keeps its own value; a missing or unnamed one is skipped.
    /// </summary>
    public void Bind(SharedVariable? variable) => variables.Bind(variable);

    protected override void Awake()
    {
        if (Root is null && !string.IsNullOrWhiteSpace(Source))
        {
            var (root, vars) = BehaviourTreeJson.Parse(Source, sceneObject);
            foreach (var v in vars) SetVariable(v);
            Root = root;
        }
        if (Root is null) return;
        AttachAll(Root);
        Root.Wake();
    }

    void AttachAll(BehaviourNode node)
    {
        node.Attach(this, sceneObject);
        foreach (var c in node.Children) AttachAll(c);
    }

    protected override void Start() => Root?.Begin();

    protected override void Update()
    {
        if (!ManualTick) Tick();
    }

    /// <summary>Runs one tick of the root: pre-update, update, post-update.</summary>
    public Status Tick()
    {
        if (Root is null || ended) return LastStatus = Status.Failure;
        return LastStatus = Root.Tick();
    }

    /// <summary>Aborts the whole tree.</summary>
    public void Abort() => Root?.Abort();

    protected override void OnDestroy()
    {
        if (ended || Root is null) return;
        ended = true;
        End(Root);
    }

    static void End(BehaviourNode node)
    {
        foreach (var c in node.Children) End(c);
        node.OnEnd();
    }
}
