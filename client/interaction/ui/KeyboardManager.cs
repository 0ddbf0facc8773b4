using NorvexVR.Engine;

/// <summary>
/// The on-screen keyboard of headset builds: collects its keys, builds the typed text in its own text line,
/// and announces every key ("KeyboardInput") and every change of the text ("KeyboardChange").
/// </summary>
public class KeyboardManager : Behaviour
{
    /// <summary>Letters start in upper case.</summary>
    public bool isUppercase;
    /// <summary>Longest typed text; a key press at this length is refused.</summary>
    public int maxInputLength = 256;
    /// <summary>The text widget that shows the typed text.</summary>
    public Text? inputText;
    /// <summary>The object under which the key buttons lie.</summary>
    public SceneObject? keys;
    /// <summary>The keys found under <see cref="keys"/> at creation.</summary>
    public List<KeyboardKey> keyList = new();
    /// <summary>The case the next caps-lock press applies.</summary>
    public bool capslockFlag;

    public string Input
    {
        get => inputText?.text ?? "";
        set { if (IsAlive(inputText)) inputText!.text = value ?? ""; }
    }

    protected override void Awake()
    {
        if (IsAlive(keys)) keyList.AddRange(keys!.GetComponentsInChildren<KeyboardKey>(true));
    }

    protected override void Start()
    {
        foreach (KeyboardKey key in keyList) key.OnKeyClick += GenerateInput;
        capslockFlag = isUppercase;
        CapsLock();
    }

    protected override void OnDestroy()
    {
        foreach (KeyboardKey key in keyList) key.OnKeyClick -= GenerateInput;
    }

    /// <summary>One key press: appended to the text while a field is being edited and the limit is not reached.</summary>
    public void GenerateInput(string s)
    {
        s ??= "";
        MessageDispatcher.Post(VrDispMessageType.KeyboardInput.ToString(), this, s);
        if (!IsAlive(VRKeyboardMenuController.I?.nowinputfield)) return;
        string text = Input;
        if (text.Length >= maxInputLength) return;
        Input = text + s;
        Changed();
    }

    public void Backspace()
    {
        MessageDispatcher.Post(VrDispMessageType.KeyboardInput.ToString(), this, "Backspace");
        string text = Input;
        if (text.Length == 0) return;
        Input = text[..^1];
        Changed();
    }

    public void Clear()
    {
        Input = "";
        Changed();
    }

    public void Enter() => MessageDispatcher.Post(VrDispMessageType.KeyboardInput.ToString(), this, "Enter");

    /// <summary>Tells every letter key the case <see cref="capslockFlag"/>, then flips it.</summary>
    public void CapsLock()
    {
        foreach (KeyboardKey key in keyList)
            if (key.kind == KeyboardKeyKind.Letter) key.SetCase(capslockFlag);
        capslockFlag = !capslockFlag;
    }

    /// <summary>Every shift key swaps its label and its "Subscript" label.</summary>
    public void Shift()
    {
        foreach (KeyboardKey key in keyList)
            if (key.kind == KeyboardKeyKind.Shift) key.SwapLabels();
    }

    void Changed() => MessageDispatcher.Post(VrDispMessageType.KeyboardChange.ToString(), this, Input);
}

/// <summary>What a key does with its label.</summary>
public enum KeyboardKeyKind
{
    /// <summary>Types its label as it is.</summary>
    Plain,
    /// <summary>A letter: shown in the case the keyboard tells it.</summary>
    Letter,
    /// <summary>Swaps its label with the child text "Subscript" on shift.</summary>
    Shift,
}

/// <summary>One key of the on-screen keyboard: raises its label text when its button is pressed.</summary>
public class KeyboardKey : Behaviour
{
    public KeyboardKeyKind kind;
    /// <summary>The key's label; the text it types.</summary>
    public Text? label;

    /// <summary>Raised with the label text on every press.</summary>
    public event Action<string>? OnKeyClick;

    Button? button;

    protected override void Awake()
    {
        label ??= sceneObject.GetComponentInChildren<Text>(true);
        button = GetComponent<Button>();
        button?.onClick.AddListener(Press);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(Press);

    /// <summary>Presses the key.</summary>
    public void Press() => OnKeyClick?.Invoke(label?.text ?? "");

    /// <summary>Shows a letter label in upper (true) or lower case.</summary>
    public void SetCase(bool upper)
    {
        if (label is null) return;
        label.text = upper ? label.text.ToUpperInvariant() : label.text.ToLowerInvariant();
    }

    /// <summary>Swaps the label with the child text "Subscript".</summary>
    public void SwapLabels()
    {
        Text? sub = transform.Find("Subscript")?.GetComponent<Text>();
        if (label is null || sub is null) return;
        (label.text, sub.text) = (sub.text, label.text);
    }
}
