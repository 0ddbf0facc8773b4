namespace NorvexVR.Engine;

/// <summary>One element of a canvas in drawing order, with what its parents impose on it.</summary>
internal readonly record struct GraphicEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, RectTransform[]? Masks, bool Drawn);

/// <summary>What an element draws beyond its rectangle and colour: content, texture and its version, and settings.</summary>
internal readonly record struct DrawnKey(object? Content, object? Texture, int Version, float A, float B, float C, float D);

/// <summary>One element as a world canvas last drew it (a mask's clip rectangle has no graphic).</summary>
internal readonly record struct DrawnEntry(Graphic? Graphic, Rect Area, Color Color, DrawnKey Key);
