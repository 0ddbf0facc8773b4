using SQLite;

namespace NorvexVR.Caches;

/// <summary>One file kept by the local file cache, keyed by the caller's sign.</summary>
public class LocalFile
{
    [PrimaryKey]
    public string? Sign { get; set; }
    /// <summary>The local file.</summary>
    public string? Path { get; set; }
    /// <summary>Lowercase hexadecimal MD5 of the sign.</summary>
    public string? Name { get; set; }
    /// <summary>UTC time of the download, as text.</summary>
    public string? Time { get; set; }
}
