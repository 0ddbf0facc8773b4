namespace NorvexVR.Engine;

/// <summary>
/// A control the pointer can work: it tracks hover, press and selection and shows its state on its target
/// graphic. Not interactable (itself, or through a canvas group above) it shows the disabled state and takes no input.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SceneField] bool _interactable = true;
    bool hovered, pressed, isSelected;

    public SelectionTransition transition = SelectionTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) pressed = false;
            ApplyState();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(sceneObject);

    /// <summary>The target graphic as an image, if it is one.</summary>
    public Image? image => targetGraphic as Image;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } g) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : isSelected ? SelectionState.Selected
        : SelectionState.Normal;

    protected override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        hovered = pressed = isSelected = false;
        ApplyState();
    }

    // Canvas groups above can change without telling: look once a frame.
    protected override void LateUpdate() => ApplyState();

    /// <summary>Puts the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        if (targetGraphic is null || targetGraphic.destroyed) return;
        var state = isActiveAndEnabled ? currentState : SelectionState.Normal;
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                targetGraphic.stateTint = c * colors.colorMultiplier;
                break;
            case SelectionTransition.SpriteSwap when targetGraphic is Image img:
                targetGraphic.stateTint = Color.white;
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
            default:
                targetGraphic.stateTint = Color.white;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; ApplyState(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        pressed = true;
        eventData.eventSystem?.SetSelectedObject(sceneObject);
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pressed = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData) { isSelected = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { isSelected = false; ApplyState(); }

    /// <summary>Makes this the selected control of the current event system.</summary>
    public void Select() => EventSystem.current?.SetSelectedObject(sceneObject);
}
