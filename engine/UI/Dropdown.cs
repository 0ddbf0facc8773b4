/*
 * Keeps an index into a list of options and builds the open list from scene objects each time it
 * is shown. Show puts an invisible blocker over the root canvas and then the list with its rows; a
 * row click returns through OnItemClicked, which closes the list and assigns value, while a click
 * on the blocker calls Hide. Setting value or calling SetValueWithoutNotify goes through Set,
 * which clamps the index and refreshes the caption. Rows take their texts at opening time, so
 * later changes to options show only when the list is opened again.
 */
namespace NorvexVR.Engine;

/// <summary>
/// A choice among <see cref="options"/>. A click opens a list over the canvas; a click on an entry sets
/// <see cref="value"/> (raising <see cref="onValueChanged"/> when it changed) and closes the list; a click
/// anywhere else closes it. <see cref="captionText"/> shows the chosen entry.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [SceneField] int _value;
    SceneObject? list, blocker;

    public Text? captionText;
    public Image? captionImage;
    /// <summary>Height of one row of the open list; 0 uses the control's own height.</summary>
    public float itemHeight;
    public int itemFontSize = 14;
    public Color listColor = new(0.95f, 0.95f, 0.95f, 1f);
    public Color itemTextColor = new(0.1f, 0.1f, 0.1f, 1f);

    public List<DropdownOption> options { get; set; } = [];

    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. An empty list is handled apart because
        // Math.Clamp throws when the maximum, here -1, is below the minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        // Comes last, so a listener already finds the new value and caption in place.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Whether the list is open.</summary>
    public bool expanded => list is { destroyed: false };

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> entries)
    {
        options.AddRange(entries);
        RefreshShownValue();
    }

    /// <summary>
    /// Writes the field directly, so no onValueChanged is raised even if the index was not 0.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen entry's text and image on the caption.</summary>
    public void RefreshShownValue()
    {
        // The options can shrink without Set running, so an index past the end shows a blank
        // caption instead of throwing.
        var o = _value < options.Count ? options[_value] : null;
        if (captionText is { destroyed: false }) captionText.text = o?.text ?? "";
        if (captionImage is { destroyed: false }) captionImage.sprite = o?.image;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list and blocker are children of the canvas, not of this control, so disabling the
        // control alone would leave them open.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (expanded) Hide(); else Show();
    }

    /// <summary>Opens the list below the control, on top of everything else on its canvas.</summary>
    public void Show()
    {
        if (expanded || !isActiveAndEnabled || !IsInteractable()) return;
        var canvas = Canvas.RootOf(transform);
        if (canvas is null) return;
        var canvasRt = canvas.rectTransform;
        var own = rectTransform;
        var corners = new Vector3[4];
        own.GetWorldCorners(corners);
        // Canvas-local corners give the width in the same units as the list's sizeDelta, however
        // the control is scaled.
        Vector2 bottomLeft = canvas.transform.InverseTransformPoint(corners[0]);
        Vector2 bottomRight = canvas.transform.InverseTransformPoint(corners[3]);
        float rowH = itemHeight > 0f ? itemHeight : own.rect.height;
        float width = bottomRight.x - bottomLeft.x;

        blocker = new SceneObject("Blocker");
        blocker.transform.SetParent(canvas.transform, false);
        var brt = blocker.AddComponent<RectTransform>();
        brt.anchorMin = Vector2.zero;
        brt.anchorMax = Vector2.one;
        brt.sizeDelta = Vector2.zero;
        brt.anchoredPosition = Vector2.zero;
        // Image draws nothing at alpha 0 yet still counts as a raycast target, so the blocker
        // catches clicks unseen.
        blocker.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        blocker.AddComponent<DropdownBlocker>().owner = this;

        list = new SceneObject("Dropdown List");
        list.transform.SetParent(canvas.transform, false);
        var lrt = list.AddComponent<RectTransform>();
        // A top-left pivot makes the list hang down from the control's bottom-left corner.
        lrt.pivot = new Vector2(0f, 1f);
        lrt.sizeDelta = new Vector2(width, rowH * options.Count);
        lrt.anchoredPosition = bottomLeft - canvasRt.rect.center;
        list.AddComponent<Image>().color = listColor;
        for (int i = 0; i < options.Count; i++)
        {
            var row = new SceneObject($"Item {i}: {options[i].text}");
            row.transform.SetParent(list.transform, false);
            var rrt = row.AddComponent<RectTransform>();
            rrt.anchorMin = new Vector2(0f, 1f);
            rrt.anchorMax = new Vector2(1f, 1f);
            rrt.pivot = new Vector2(0.5f, 1f);
            rrt.sizeDelta = new Vector2(0f, rowH);
            // Rows stack downwards from the list's top edge: with rows 30 high, row 2 starts at
            // -60.
            rrt.anchoredPosition = new Vector2(0f, -i * rowH);
            var bg = row.AddComponent<Image>();
            bg.color = i == _value ? new Color(0.8f, 0.88f, 1f, 1f) : listColor;
            var item = row.AddComponent<DropdownItem>();
            item.owner = this;
            item.index = i;
            item.targetGraphic = bg;
            var label = new SceneObject("Item Label");
            label.transform.SetParent(row.transform, false);
            var trt = label.AddComponent<RectTransform>();
            trt.anchorMin = Vector2.zero;
            trt.anchorMax = Vector2.one;
            trt.sizeDelta = new Vector2(-16f, 0f);
            trt.anchoredPosition = Vector2.zero;
            var txt = label.AddComponent<Text>();
            txt.text = options[i].text;
            txt.fontSize = itemFontSize;
            txt.color = itemTextColor;
            txt.alignment = TextAnchor.MiddleLeft;
            txt.raycastTarget = false;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        foreach (var o in new[] { list, blocker })
        {
            if (o is not { destroyed: false }) continue;
            // Deactivating first takes the object off the canvas at once, without depending on
            // when Destroy takes effect.
            o.SetActive(false);
            Destroy(o);
        }
        list = blocker = null;
    }

    internal void OnItemClicked(int index)
    {
        // Closes first, so an onValueChanged listener finds the list gone and may open it again.
        Hide();
        value = index;
    }
}
