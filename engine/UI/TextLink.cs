namespace NorvexVR.Engine;

/// <summary>A link of a rich text: the id given in its tag and the text it covers.</summary>
public readonly record struct TextLink(string id, string text);
