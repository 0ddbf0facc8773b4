namespace NorvexVR.Client.ScriptHost;

/// <summary>The main domain's delegate registrations, read from <see cref="MainDomainDelegateList"/>.</summary>
internal static class MainDomainDelegates
{
    static DelegateList? list;

    public static DelegateList List => list ??= DelegateList.Parse(MainDomainDelegateList.Text);

    public static void Register(DelegateRegistry registry) => List.RegisterInto(registry);
}
