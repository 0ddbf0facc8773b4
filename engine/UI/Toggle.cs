/*
 * Holds an on/off flag that a left click flips, and shows it through the mark's stateAlpha.
 * Changes pass through Set, which may refuse to switch off a group's last active toggle, then
 * updates the group, the mark and the listeners in that order. The toggle belongs to its group
 * only while enabled.
 */
namespace NorvexVR.Engine;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SceneField] bool _isOn;
    /// <summary>
    /// The group actually joined, so OnDisable leaves that one even if group was reassigned
    /// meanwhile.
    /// </summary>
    ToggleGroup? registeredGroup;

    public Graphic? graphic;
    public ToggleGroup? group;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The group's last toggle stays on unless switching off is allowed.
        if (!value && group is not null && !group.allowSwitchOff && registeredGroup == group && group.ActiveToggles().Count() == 1 && notify) return;
        // Stored before the group is told: the group then counts two active toggles, so the old
        // one is allowed to switch off.
        _isOn = value;
        if (_isOn && group is not null) group.NotifyToggleOn(this);
        ShowMark();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    void ShowMark()
    {
        if (graphic is not null && !graphic.destroyed) graphic.stateAlpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null) { group.Register(this); registeredGroup = group; }
        ShowMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        registeredGroup?.Unregister(this);
        registeredGroup = null;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
