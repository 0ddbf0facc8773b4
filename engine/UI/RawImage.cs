/*
 * Draws the chosen part of a texture over the element's area, or a plain colour when there is
 * none. DrawnState puts the inputs of that picture into a key.
 */
namespace NorvexVR.Engine;

/// <summary>Draws a texture (a render texture too) over its rectangle; <see cref="uvRect"/> picks the part, in 0–1 units.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    internal override bool DrawnState(out DrawnKey key)
    {
        key = default;
        // Only a Texture2D has the appliedVersion the key uses; null passes with version 0.
        if (texture is not null and not Texture2D) return false;
        key = new DrawnKey(texture, null, (texture as Texture2D)?.appliedVersion ?? 0, uvRect.x, uvRect.y, uvRect.width, uvRect.height);
        return true;
    }

    internal override void Draw(UIDrawContext ctx, Rect area, float groupAlpha)
    {
        var c = FinalColor(groupAlpha);
        if (c.a <= 0f) return;
        if (texture is null) { ctx.Fill(area, c); return; }
        // Fractions become texture pixels: width 0.5 of a 256-pixel texture gives 128.
        var src = new Rect(uvRect.x * texture.width, uvRect.y * texture.height, uvRect.width * texture.width, uvRect.height * texture.height);
        ctx.DrawTexture(texture, src, area, c);
    }
}
