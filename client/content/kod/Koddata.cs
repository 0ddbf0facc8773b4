namespace NorvexVR.KodFileSystem;

/// <summary>A reference to one drive item, for scripts.</summary>
public class Koddata
{
    public string? type;
    public string? path;
}
