namespace NorvexVR.Engine;

/// <summary>
/// The UI component types scene files may name. A property kept in a private field is set under the
/// property's name with a leading underscore: "_sizeDelta", "_anchoredPosition", "_color", "_text", "_value".
/// </summary>
internal static class UIComponents
{
    public static readonly Type[] All =
    [
        typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup), typeof(Mask), typeof(EventSystem),
        typeof(Image), typeof(RawImage), typeof(Text),
        typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider), typeof(Scrollbar), typeof(ScrollRect),
        typeof(InputField), typeof(Dropdown),
    ];
}
