namespace NorvexVR.Engine;

/// <summary>
/// A reference written into a scene file: the slash path of an object from a root of the same file
/// ("Root/Child"), and optionally the name of one of its components.
/// </summary>
public readonly record struct SceneRef(string path, string? component = null);
