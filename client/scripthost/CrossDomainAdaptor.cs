namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// One registered cross-domain adaptor: the host class or interface that script classes of the domain may
/// derive from. Inheritance is real, so the record only tells which bases a domain declared.
/// </summary>
public sealed record CrossDomainAdaptor(string AdaptorName, string AdaptedTypeName)
{
    /// <summary>The adapted host type when it exists in the host; none while its subsystem is not built.</summary>
    public Type? AdaptedType => HostTypes.Find(AdaptedTypeName);
}
