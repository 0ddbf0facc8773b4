namespace NorvexVR.KodFileSystem;

/// <summary>A file entry of a listing.</summary>
public class KodFile : KodFileBase
{
    /// <summary>The extension without the dot, as the server gives it.</summary>
    public string? ext;
}
