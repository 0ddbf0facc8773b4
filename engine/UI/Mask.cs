namespace NorvexVR.Engine;

/// <summary>Clips the elements below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether this object's own graphic is drawn; it clips either way.</summary>
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => RectTransform.Of(sceneObject);

    // The chain of clipping rectangles down to this mask, kept while the masks above and this rectangle stay.
    RectTransform[]? chainAbove, chain;

    /// <summary>The masks above followed by this one; the same array each frame while nothing changed.</summary>
    internal RectTransform[] ChainBelow(RectTransform[]? above)
    {
        var rt = rectTransform;
        if (chain is not null && ReferenceEquals(chainAbove, above) && ReferenceEquals(chain[^1], rt)) return chain;
        chainAbove = above;
        return chain = above is null ? [rt] : [.. above, rt];
    }
}
