/*
 * Keeps a string and a caret index and shows both through textComponent. Text changes by two
 * routes: SetText for assignments from code, which cuts to the limit but does not check the
 * content type, and Edit for keyboard input, which Insert reaches only after the limit and Allowed
 * checks. Both store the text and caret, call Show, then raise onValueChanged last, so handlers
 * see the finished state. Update reads keys only while the field is focused, and
 * DeactivateInputField is the one place that ends focus.
 */
namespace NorvexVR.Engine;

/// <summary>
/// An editable text. A click focuses it; while focused, typed text goes in at the caret (refused past
/// <see cref="characterLimit"/> or when <see cref="contentType"/> does not allow it), Backspace and Delete
/// remove, the arrows, Home and End move the caret, and Enter submits (or breaks the line). Leaving it ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [SceneField] string _text = "";
    [SceneField] int _characterLimit;
    int caret;
    /// <summary>
    /// Frame in which focus was gained; Update ignores keys during that frame.
    /// </summary>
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
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Goes through the property, so a cut made here raises onValueChanged: limit 3 turns
            // "hello" into "hel".
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit];
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null becomes an empty string. Characters are not checked against contentType, so code can
    /// assign text that typing could not produce.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        bool changed = value != _text;
        _text = value;
        // The caret stays where it was unless the new text is too short for it.
        caret = Math.Min(caret, _text.Length);
        Show();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    public bool isFocused { get; private set; }

    /// <summary>Caret index in <see cref="text"/>: characters before it.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, _text.Length);
    }

    bool Masked => contentType is InputContentType.Password or InputContentType.Pin;

    /// <summary>Seconds per caret blink (shown half the time); 0 keeps it shown.</summary>
    public float caretBlinkRate = 1f;

    void Show()
    {
        if (textComponent is { destroyed: false })
        {
            textComponent.supportRichText = false;
            // One mask character per real character keeps the lengths equal, so the caret index
            // fits the masked text too.
            textComponent.text = Masked ? new string(asteriskChar, _text.Length) : _text;
            ShowCaret();
        }
        if (placeholder is { destroyed: false }) placeholder.stateAlpha = _text.Length == 0 ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        // Ends the edit first, so onEndEdit also fires when the field is disabled while focused.
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field: typed text goes into it from the next frame.</summary>
    public void ActivateInputField()
    {
        // A click on a field that already has focus stops here, so the caret does not jump to the
        // end.
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        focusFrame = Time.frameCount;
        caret = _text.Length;
        Select();
    }

    /// <summary>Ends editing: <see cref="onEndEdit"/> gets the text.</summary>
    public void DeactivateInputField()
    {
        // This guard gives one onEndEdit per focus, even when Enter ends the edit and a deselect
        // follows. The flag is cleared before the event, so a handler that calls back in returns
        // at once.
        if (!isFocused) return;
        isFocused = false;
        ShowCaret();
        onEndEdit.Invoke(_text);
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

    void ShowCaret()
    {
        if (textComponent is not { destroyed: false }) return;
        // The caret shows in the first half of each period. At rate 1, time 3.2 leaves 0.2, below
        // 0.5, so it is on; 3.7 leaves 0.7, so it is off.
        bool on = isFocused && (caretBlinkRate <= 0f || Time.unscaledTime % caretBlinkRate < caretBlinkRate * 0.5f);
        textComponent.caretIndex = on ? caret : -1;
    }

    protected override void Update()
    {
        ShowCaret();
        // The blink is updated above even without focus, which keeps the caret hidden then.
        if (!isFocused || focusFrame == Time.frameCount) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caret = Math.Min(_text.Length, caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) caret = _text.Length;
        // Escape ends the edit but keeps the typed text, and onEndEdit still receives it.
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        // Delete removes the character after the caret, so the caret index does not change.
        if (!readOnly && Input.GetKeyDown(KeyCode.Delete) && caret < _text.Length) Edit(_text.Remove(caret, 1), caret);
        foreach (char c in Input.inputString)
        {
            // Enter, or a handler run by Type, can end focus midway; the remaining characters of
            // this frame are then dropped.
            if (!isFocused) break;
            Type(c);
        }
    }

    /// <summary>
    /// Backspace and Enter arrive as characters in the input string, so they are sorted out here
    /// before ordinary text.
    /// </summary>
    void Type(char c)
    {
        if (c == '\b')
        {
            if (!readOnly && caret > 0) Edit(_text.Remove(caret - 1, 1), caret - 1);
            return;
        }
        if (c is '\n' or '\r')
        {
            if (lineType == InputLineType.MultiLineNewline) { Insert('\n'); return; }
            // onSubmit comes before onEndEdit, which DeactivateInputField raises next.
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        // Other control characters, those below the space, are ignored.
        if (c < ' ' || readOnly) return;
        Insert(c);
    }

    void Insert(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        // The check sees the text as it is before the insertion.
        if (!Allowed(c, caret)) return;
        Edit(_text.Insert(caret, c.ToString()), caret + 1);
    }

    /// <summary>
    /// Raises the event without comparing texts, because its callers have always added or removed a
    /// character.
    /// </summary>
    void Edit(string value, int newCaret)
    {
        _text = value;
        caret = Math.Clamp(newCaret, 0, _text.Length);
        Show();
        onValueChanged.Invoke(_text);
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/> for the content type.</summary>
    bool Allowed(char c, int at)
    {
        // Judges one character against the current text, not the whole result. In a decimal field
        // holding "1.5", another '.' is refused because one is present, and '-' is accepted only
        // with the caret at 0.
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-'));
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-')) || (c == '.' && !_text.Contains('.'));
            case InputContentType.Pin:
                return char.IsAsciiDigit(c);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case InputContentType.Name:
                // A space needs a non-space character before it, so it cannot come first or
                // directly follow another space.
                return char.IsLetter(c) || (c == ' ' && at > 0 && _text[at - 1] != ' ');
            case InputContentType.EmailAddress:
                // The && binds tighter than ||: letters and digits pass at once, while a listed
                // symbol passes unless it is a second '@'.
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c) && (c != '@' || !_text.Contains('@'));
            default:
                return true;
        }
    }
}
