namespace NorvexVR.Engine;

/// <summary>
/// An editable text. A click focuses it; while focused, typed text goes in at the caret (refused past
/// <see cref="characterLimit"/> or when <see cref="contentType"/> does not allow it), Backspace and Delete
/// remove, the arrows, Home and End move the caret, and Enter submits (or breaks the line). Leaving it ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [SceneField] string textValue = "";
    [SceneField] int limit;
    int caret;
    int focusFrame = -1;

    public Text? textComponent;
    public Graphic? placeholder;
    public InputContentType contentType = InputContentType.Standard;
    public InputLineType lineType = InputLineType.SingleLine;
    public bool readOnly;
    public char asteriskChar = '*';

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Most characters the text may hold; 0 for no limit. A longer text is cut.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && textValue.Length > limit) text = textValue[..limit];
        }
    }

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (limit > 0 && value.Length > limit) value = value[..limit];
        bool changed = value != textValue;
        textValue = value;
        caret = Math.Min(caret, textValue.Length);
        Show();
        if (changed && notify) onValueChanged.Invoke(textValue);
    }

    public bool isFocused { get; private set; }

    /// <summary>Caret index in <see cref="text"/>: characters before it.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textValue.Length);
    }

    bool Masked => contentType is InputContentType.Password or InputContentType.Pin;

    void Show()
    {
        if (textComponent is { destroyed: false })
        {
            textComponent.supportRichText = false;
            textComponent.text = Masked ? new string(asteriskChar, textValue.Length) : textValue;
        }
        if (placeholder is { destroyed: false }) placeholder.stateAlpha = textValue.Length == 0 ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field: typed text goes into it from the next frame.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        focusFrame = Time.frameCount;
        caret = textValue.Length;
        Select();
    }

    /// <summary>Ends editing: <see cref="onEndEdit"/> gets the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(textValue);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused || focusFrame == Time.frameCount) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caret = Math.Min(textValue.Length, caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) caret = textValue.Length;
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (!readOnly && Input.GetKeyDown(KeyCode.Delete) && caret < textValue.Length) Edit(textValue.Remove(caret, 1), caret);
        foreach (char c in Input.inputString)
        {
            if (!isFocused) break;
            Type(c);
        }
    }

    void Type(char c)
    {
        if (c == '\b')
        {
            if (!readOnly && caret > 0) Edit(textValue.Remove(caret - 1, 1), caret - 1);
            return;
        }
        if (c is '\n' or '\r')
        {
            if (lineType == InputLineType.MultiLineNewline) { Insert('\n'); return; }
            onSubmit.Invoke(textValue);
            DeactivateInputField();
            return;
        }
        if (c < ' ' || readOnly) return;
        Insert(c);
    }

    void Insert(char c)
    {
        if (limit > 0 && textValue.Length >= limit) return;
        if (!Allowed(c, caret)) return;
        Edit(textValue.Insert(caret, c.ToString()), caret + 1);
    }

    void Edit(string value, int newCaret)
    {
        textValue = value;
        caret = Math.Clamp(newCaret, 0, textValue.Length);
        Show();
        onValueChanged.Invoke(textValue);
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/> for the content type.</summary>
    bool Allowed(char c, int at)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !textValue.Contains('-'));
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !textValue.Contains('-')) || (c == '.' && !textValue.Contains('.'));
            case InputContentType.Pin:
                return char.IsAsciiDigit(c);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case InputContentType.Name:
                return char.IsLetter(c) || (c == ' ' && at > 0 && textValue[at - 1] != ' ');
            case InputContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c) && (c != '@' || !textValue.Contains('@'));
            default:
                return true;
        }
    }
}
