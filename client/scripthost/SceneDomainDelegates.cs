namespace NorvexVR.Client.ScriptHost;

/// <summary>The delegate registrations of scene and instance domains, read from <see cref="SceneDomainDelegateList"/>.</summary>
internal static class SceneDomainDelegates
{
    static DelegateList? scene, instance;

    public static DelegateList ListFor(ScriptDomainKind kind) => kind switch
    {
        ScriptDomainKind.Scene => scene ??= DelegateList.Parse(SceneDomainDelegateList.Text, "scene"),
        ScriptDomainKind.Instance => instance ??= DelegateList.Parse(SceneDomainDelegateList.Text, "instance"),
        _ => throw new ArgumentException("The main domain has its own list.", nameof(kind)),
    };

    /// <summary>Registers the general, VR and message lists in the domain and installs the JSON float rule.</summary>
    public static void Register(ScriptDomain domain)
    {
        ListFor(domain.Kind).RegisterInto(domain.Delegates);
        JsonCodec.InstallFloatRule();
    }
}
