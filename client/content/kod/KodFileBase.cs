namespace NorvexVR.KodFileSystem;

/// <summary>One drive item as the server lists it.</summary>
public class KodFileBase
{
    /// <summary>The name with its extension.</summary>
    public string? name;
    /// <summary>The drive path: "/…" for own files, "{groupPath}:1/…" for the group's public files.</summary>
    public string? path;
    /// <summary>"folder" marks a folder.</summary>
    public string? type;
    public string? mode;
    public ulong atime;
    public ulong ctime;
    public ulong mtime;
    /// <summary>Used only when exactly 32 characters long.</summary>
    public string? fileMd5;
    public int isReadable;
    public int isWriteable;
    /// <summary>The server's own direct download address.</summary>
    public string? downloadPath;
    public ulong size;
    public bool isParent;

    public bool isFolder => type == "folder";
}
