namespace NorvexVR.Engine;

/// <summary>Draws a sprite (or a plain colour without one) stretched over its rectangle, optionally filled in part.</summary>
public class Image : Graphic
{
    [SceneField] float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: fill from the left or bottom; 1: from the right or top.</summary>
    public int fillOrigin;

    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's sprite swap uses it).</summary>
    internal Sprite? overrideSprite;

    /// <summary>The part shown when <see cref="type"/> is Filled, 0–1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    internal override bool DrawnState(out DrawnKey key)
    {
        var s = activeSprite;
        key = default;
        int version = 0;
        if (s is not null)
        {
            // A render texture's pixels change without a version: such an image is drawn every time.
            if (s.texture is not Texture2D t) return false;
            version = t.appliedVersion;
        }
        key = new DrawnKey(s, s?.texture, version, _fillAmount, (int)type, (int)fillMethod, fillOrigin);
        return true;
    }

    internal override void Draw(UIDrawContext ctx, Rect area, float groupAlpha)
    {
        var c = FinalColor(groupAlpha);
        if (c.a <= 0f) return;
        var s = activeSprite;
        Rect src = s?.rect ?? new Rect(0, 0, 1, 1);
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            bool fromEnd = fillOrigin == 1;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = area.width * _fillAmount, sw = src.width * _fillAmount;
                area = new Rect(fromEnd ? area.xMax - w : area.x, area.y, w, area.height);
                src = new Rect(fromEnd ? src.xMax - sw : src.x, src.y, sw, src.height);
            }
            else
            {
                // Target pixels count down from the top; texture pixels count up from the bottom.
                float h = area.height * _fillAmount, sh = src.height * _fillAmount;
                area = new Rect(area.x, fromEnd ? area.y : area.yMax - h, area.width, h);
                src = new Rect(src.x, fromEnd ? src.yMax - sh : src.y, src.width, sh);
            }
        }
        if (s is null) ctx.Fill(area, c);
        else ctx.DrawTexture(s.texture, src, area, c);
    }
}
