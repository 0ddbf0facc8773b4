namespace NorvexVR.Engine;

/// <summary>A model that could not be imported; the message says why.</summary>
public sealed class GltfImportException : Exception
{
    public GltfImportException(string message) : base(message) { }

    public GltfImportException(string message, Exception inner) : base(message, inner) { }
}
