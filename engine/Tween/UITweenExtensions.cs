/*
 * Each method wraps one UI property in a getter and setter for Tweens.To, so the start value is
 * read when the delay ends unless From has set it. The element becomes the tween's target, which
 * is how Tweens.Kill and Tweens.IsTweening find it, by reference.
 */
namespace NorvexVR.Engine;

/// <summary>Tweens of UI elements: a rectangle's anchored position and size, a group's alpha, a graphic's colour.</summary>
public static class UITweenExtensions
{
    /// <summary>
    /// The Vector2 values go through the Vector3 overload of To, and the setter drops z again.
    /// </summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    public static Tween TweenFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.alpha, v => group.alpha = v, end, duration).SetTarget(group);

    /// <summary>Tweens the colour's red, green and blue; alpha with <see cref="TweenAlpha"/>.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => new Vector3(g.color.r, g.color.g, g.color.b), v => g.color = new Color(v.x, v.y, v.z, g.color.a),
            new Vector3(end.r, end.g, end.b), duration).SetTarget(g);

    /// <summary>
    /// The setter reads the colour afresh and replaces only alpha, so a TweenColor running on the
    /// same graphic keeps its red, green and blue.
    /// </summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        Tweens.To(() => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, end, duration).SetTarget(g);

    public static Tween TweenFill(this Image image, float end, float duration) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);
}
