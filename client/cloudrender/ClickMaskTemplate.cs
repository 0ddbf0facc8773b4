using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The built-in template "ClickMask": a full-screen button over the streamed picture with two pictures, the
/// cloud app's cover ("CoverImage", hidden until a cover arrives) and a centred logo area ("RawImage").
/// </summary>
public static class ClickMaskTemplate
{
    public const string Name = "ClickMask";
    public const string CoverImageName = "CoverImage";
    public const string RawImageName = "RawImage";

    /// <summary>A new, inactive mask; the caller parents and shows it.</summary>
    public static SceneObject Create()
    {
        var mask = new SceneObject(Name);
        mask.SetActive(false);
        var rect = mask.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        var shade = mask.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.35f);
        var button = mask.AddComponent<Button>();
        button.targetGraphic = shade;
        var cover = UIBuilder.CreateStretched(CoverImageName, mask.transform);
        var coverImage = cover.sceneObject.AddComponent<RawImage>();
        coverImage.raycastTarget = false;
        cover.sceneObject.SetActive(false);
        var logo = UIBuilder.CreateRect(RawImageName, mask.transform, Vector2.zero, new Vector2(256f, 256f));
        var logoImage = logo.sceneObject.AddComponent<RawImage>();
        logoImage.color = new Color(1f, 1f, 1f, 0f);
        logoImage.raycastTarget = false;
        return mask;
    }
}
