namespace NorvexVR.Engine;

/// <summary>One pointer event as the UI event system hands it to the drag handlers of a component.</summary>
public class PointerEventData
{
    /// <summary>Which pointer (mouse, touch or controller ray) this is.</summary>
    public int pointerId { get; set; }

    /// <summary>Screen position now, in pixels.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous event, in pixels.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Screen position where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>True between the beginning and the end of a drag.</summary>
    public bool dragging { get; set; }
}
