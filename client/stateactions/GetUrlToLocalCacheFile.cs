using NorvexVR.Engine;

/// <summary>Asks the file cache for the local copy of <see cref="HttpUrl"/>.</summary>
public class GetUrlToLocalCacheFile : CacheRequestAction
{
    public SharedString HttpUrl = new();

    protected override string? RemoteAddress => HttpUrl.Value;
    protected override bool IsKod => false;
}
