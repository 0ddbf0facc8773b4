namespace NorvexVR.Engine;

/// <summary>Bounds a bundle must keep to be opened; they are checked before anything of that size is allocated.</summary>
public sealed class ContentBundleLimits
{
    public static ContentBundleLimits Default { get; } = new();

    /// <summary>The largest ZIP payload.</summary>
    public long MaxPayloadBytes { get; init; } = 4L << 30;

    public int MaxEntries { get; init; } = 20_000;

    /// <summary>The largest uncompressed entry.</summary>
    public long MaxEntryBytes { get; init; } = 512L << 20;

    /// <summary>The largest sum of uncompressed entry sizes.</summary>
    public long MaxTotalBytes { get; init; } = 8L << 30;

    public int MaxManifestBytes { get; init; } = 4 << 20;
}
