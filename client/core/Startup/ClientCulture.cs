using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>
/// The client reads and writes numbers with the invariant culture on every thread, so "2.5" is 2.5 on
/// every machine. The user's own culture stays available for texts that are meant to look local.
/// </summary>
public static class ClientCulture
{
    /// <summary>The culture the process started with.</summary>
    public static CultureInfo UserCulture { get; private set; } = CultureInfo.CurrentCulture;

    /// <summary>Makes the invariant culture the default of every thread; runs once when the client loads.</summary>
    public static void Apply()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, CultureInfo.InvariantCulture)
            && !CultureInfo.CurrentCulture.Equals(CultureInfo.InvariantCulture))
            UserCulture = CultureInfo.CurrentCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

#pragma warning disable CA2255 // start-up of the whole client: before any of its code parses a number
    [ModuleInitializer]
    internal static void OnLoad() => Apply();
#pragma warning restore CA2255
}
