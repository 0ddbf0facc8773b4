/*
 * Assembles controls from scene objects in code. CreateRect makes the bare element, and
 * CreateStretched, CreateImage, CreateText and Label build on it. The control methods create the
 * parts first, then add the control component and hand it those parts. Sizes and offsets are
 * worked out once from the size argument, while stretched parts follow their parent through their
 * anchors.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Builds ready-made UI: canvases and the standard controls with their child parts. Controls are placed by
/// <c>position</c>, the offset of their centre from the centre of <c>parent</c>, and sized by <c>size</c>.
/// </summary>
public static class UIBuilder
{
    /// <summary>
    /// The palette shared by the controls: Light for backgrounds, Dark for text, handles and
    /// arrows, Accent for the check mark and slider fill.
    /// </summary>
    static readonly Color Light = new(0.92f, 0.92f, 0.92f, 1f), Dark = new(0.15f, 0.15f, 0.15f, 1f), Accent = new(0.2f, 0.45f, 0.9f, 1f);

    /// <summary>A canvas; a world canvas is <paramref name="size"/> canvas pixels, each <paramref name="metresPerPixel"/> in the scene.</summary>
    public static Canvas CreateCanvas(string name, RenderMode mode = RenderMode.ScreenSpaceOverlay, Vector2? size = null, float metresPerPixel = 0.001f)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        if (mode == RenderMode.WorldSpace)
        {
            // Without a size the canvas is 800 by 600, which at the default scale of 0.001 is 0.8
            // by 0.6 metres. In other modes both size and metresPerPixel are ignored.
            rt.sizeDelta = size ?? new Vector2(800f, 600f);
            so.transform.localScale = Vector3.one * metresPerPixel;
        }
        var canvas = so.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.Layout();
        return canvas;
    }

    public static EventSystem CreateEventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An empty element.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element filling its parent, inset by <paramref name="inset"/> pixels on each side.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0f)
    {
        var rt = CreateRect(name, parent, Vector2.zero, Vector2.zero);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        // With anchors at the parent's corners, sizeDelta is the difference from the parent's
        // size: an inset of 6 gives -12, which is 6 on each side.
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.anchoredPosition = Vector2.zero;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var img = CreateRect(name, parent, position, size).sceneObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text CreateText(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateRect(name, parent, position, size).sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = Dark;
        return t;
    }

    /// <summary>
    /// Text stretched over a control. It is no raycast target, so the pointer reaches the control's
    /// own graphic beneath it.
    /// </summary>
    static Text Label(Transform parent, string text, int fontSize, TextAnchor alignment, float inset)
    {
        var t = CreateStretched("Text", parent, inset).sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = Dark;
        t.raycastTarget = false;
        return t;
    }

    public static Button CreateButton(string name, Transform parent, Vector2 position, Vector2 size, string label, int fontSize = 14)
    {
        var bg = CreateImage(name, parent, position, size, Light);
        var b = bg.sceneObject.AddComponent<Button>();
        // The background both catches the pointer and shows the button's state.
        b.targetGraphic = bg;
        Label(bg.transform, label, fontSize, TextAnchor.MiddleCenter, 2f);
        return b;
    }

    /// <summary>A toggle: a box on the left holding a check mark, and a label.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Vector2 position, Vector2 size, string label, bool isOn = false, int fontSize = 14)
    {
        var root = CreateRect(name, parent, position, size);
        float box = size.y;
        // Centres the square box half its width in from the left edge: for 160 by 20 the centre is
        // at -70, so the box runs from -80 to -60.
        var bg = CreateImage("Background", root.transform, new Vector2(-size.x / 2f + box / 2f, 0f), new Vector2(box, box), Light);
        var mark = CreateImage("Checkmark", bg.transform, Vector2.zero, new Vector2(box * 0.6f, box * 0.6f), Accent);
        mark.raycastTarget = false;
        // For the same 160 by 20 row the label is centred at 14 and 132 wide. It runs from -52 to
        // the right edge at 80, leaving a gap of 8 after the box.
        var text = CreateText("Label", root.transform, new Vector2(box / 2f + 4f, 0f), new Vector2(size.x - box - 8f, size.y), label, fontSize, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        // The whole row takes the click: an invisible graphic under the parts.
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var t = root.sceneObject.AddComponent<Toggle>();
        // Selectable.Awake falls back to the graphic on its own object, here the invisible one, so
        // the visible box is named explicitly to show the state.
        t.targetGraphic = bg;
        t.graphic = mark;
        t.SetIsOnWithoutNotify(isOn);
        // Set returns early when the flag does not change, so for a toggle that starts off the
        // call above leaves the mark untouched and it has to be hidden here.
        mark.stateAlpha = isOn ? 1f : 0f;
        return t;
    }

    /// <summary>A horizontal slider: background, fill area with fill, handle area with handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 position, Vector2 size, float value = 0f)
    {
        var root = CreateRect(name, parent, position, size);
        var bg = CreateStretched("Background", root.transform).sceneObject.AddComponent<Image>();
        bg.color = Light;
        var fillArea = CreateStretched("Fill Area", root.transform);
        var fill = CreateStretched("Fill", fillArea.transform).sceneObject.AddComponent<Image>();
        fill.color = Accent;
        fill.raycastTarget = false;
        var handleArea = CreateStretched("Handle Slide Area", root.transform);
        // Narrows the area by one handle width, half on each side, so the handle stays inside at
        // both ends. At 200 by 20 the area is 180 wide, the handle's centre moves from -90 to 90
        // and its edges reach -100 and 100.
        handleArea.sizeDelta = new Vector2(-size.y, 0f);
        // Only the width is fixed. The slider later sets the vertical anchors to 0 and 1, so a
        // height of 0 here means the full height of the area.
        var handle = CreateRect("Handle", handleArea.transform, Vector2.zero, new Vector2(size.y, 0f));
        var himg = handle.sceneObject.AddComponent<Image>();
        himg.color = Dark;
        var s = root.sceneObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle;
        s.targetGraphic = himg;
        // Comes after the rectangles are assigned, because this call places them. Slider.Set
        // redraws even when the value is unchanged, so a start value of 0 is laid out too. The
        // default range clamps the value to 0..1.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// The Scrollbar sits on the background object, while the handle is its target graphic. Area
    /// and handle both begin stretched over the whole bar.
    /// </summary>
    public static Scrollbar CreateScrollbar(string name, Transform parent, Vector2 position, Vector2 size, SliderDirection direction)
    {
        var bg = CreateImage(name, parent, position, size, Light);
        var area = CreateStretched("Sliding Area", bg.transform);
        var handle = CreateStretched("Handle", area.transform).sceneObject.AddComponent<Image>();
        handle.color = Dark;
        var sb = bg.sceneObject.AddComponent<Scrollbar>();
        sb.direction = direction;
        sb.handleRect = handle.rectTransform;
        sb.targetGraphic = handle;
        sb.size = 0.2f;
        return sb;
    }

    /// <summary>A drop-down: background, caption text on the left, an arrow on the right.</summary>
    public static Dropdown CreateDropdown(string name, Transform parent, Vector2 position, Vector2 size, IEnumerable<string> options, int fontSize = 14)
    {
        var bg = CreateImage(name, parent, position, size, Light);
        var caption = Label(bg.transform, "", fontSize, TextAnchor.MiddleLeft, 6f);
        caption.name = "Label";
        // Centres the arrow half the control's height in from the right edge: at 160 by 30 it sits
        // at 65 and is 12 square.
        var arrow = CreateImage("Arrow", bg.transform, new Vector2(size.x / 2f - size.y / 2f, 0f), new Vector2(size.y * 0.4f, size.y * 0.4f), Dark);
        arrow.raycastTarget = false;
        var d = bg.sceneObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption;
        d.itemFontSize = fontSize;
        // Options are added last, when the caption and font size are already in place.
        d.AddOptions(options);
        return d;
    }

    public static InputField CreateInputField(string name, Transform parent, Vector2 position, Vector2 size, string placeholderText = "", int fontSize = 14)
    {
        var bg = CreateImage(name, parent, position, size, Color.white);
        // Placeholder and typed text get the same inset and alignment, so they occupy the same
        // spot. Both are built by Label, which names its object "Text"; only the placeholder is
        // renamed.
        var ph = Label(bg.transform, placeholderText, fontSize, TextAnchor.MiddleLeft, 6f);
        ph.name = "Placeholder";
        ph.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var text = Label(bg.transform, "", fontSize, TextAnchor.MiddleLeft, 6f);
        var f = bg.sceneObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = text;
        f.placeholder = ph;
        return f;
    }

    /// <summary>A scroll view: a masked viewport and a content element anchored to its top, <paramref name="contentHeight"/> high.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 position, Vector2 size, float contentHeight)
    {
        var bg = CreateImage(name, parent, position, size, Light);
        var viewport = CreateStretched("Viewport", bg.transform);
        viewport.sceneObject.AddComponent<Image>().color = Color.white;
        // The viewport's white image serves the mask and is not meant to be seen itself.
        viewport.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = CreateRect("Content", viewport.transform, Vector2.zero, new Vector2(0f, contentHeight));
        // Anchored along the viewport's top edge, the content takes the viewport's full width,
        // since its width delta is 0, while contentHeight is its real height.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        // With the pivot on the top edge, position zero puts the content's top at the viewport's
        // top, and a change of height extends it downwards.
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.zero;
        var sr = bg.sceneObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = false;
        return sr;
    }
}
