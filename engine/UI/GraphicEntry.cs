namespace NorvexVR.Engine;

/// <summary>One element of a canvas in drawing order, with what its parents impose on it.</summary>
internal readonly record struct GraphicEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, RectTransform[]? Masks, bool Drawn);
