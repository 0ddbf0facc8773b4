namespace NorvexVR.Engine;

/// <summary>A rectangle of a texture (pixels from the bottom-left) used by <see cref="Image"/>.</summary>
public sealed class Sprite : EngineObject
{
    string spriteName = "";

    Sprite(Texture texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot);
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public override string name { get => spriteName; set => spriteName = value ?? ""; }
    public Texture texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
}
