/// <summary>A request for a local copy of a file; answered with the same sign.</summary>
public class LocalCacheFile
{
    public string? path;
    public bool isURLSign;
    public string? sign;
    public bool hasPrefix;
    public bool isKOD;
}
