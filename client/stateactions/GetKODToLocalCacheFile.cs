using NorvexVR.Engine;

/// <summary>Asks the file cache for a cloud-drive file; without a <see cref="CacheRequestAction.Sign"/> it takes every answer.</summary>
public class GetKODToLocalCacheFile : CacheRequestAction
{
    public SharedString KODUrl = new();

    protected override string? RemoteAddress => KODUrl.Value;
    protected override bool IsKod => true;
    protected override float PostDelay => 0f;

    protected override bool Matches(string? sign) => string.IsNullOrEmpty(Sign.Value) || base.Matches(sign);
}
