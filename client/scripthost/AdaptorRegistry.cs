namespace NorvexVR.Client.ScriptHost;

/// <summary>The cross-domain adaptors of one domain, in registration order.</summary>
public sealed class AdaptorRegistry
{
    readonly List<CrossDomainAdaptor> adaptors = new();

    public IReadOnlyList<CrossDomainAdaptor> All => adaptors;

    public void Register(string adaptorName, string adaptedTypeName) => adaptors.Add(new CrossDomainAdaptor(adaptorName, adaptedTypeName));

    /// <summary>True when some registered adaptor adapts <paramref name="type"/> or one of its bases or interfaces.</summary>
    public bool Adapts(Type type)
    {
        foreach (var a in adaptors)
            if (a.AdaptedType is { } t && t != type && t.IsAssignableFrom(type)) return true;
        return false;
    }

    internal void Clear() => adaptors.Clear();
}
