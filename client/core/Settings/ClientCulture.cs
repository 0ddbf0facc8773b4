using System.Globalization;

/// <summary>
/// The client reads and writes numbers with the invariant culture on every thread, so "2.5" is 2.5 on
/// every machine. The user's own culture stays available for texts that are meant to look local.
/// </summary>
public static class ClientCulture
{
    /// <summary>The culture the process started with.</summary>
    public static CultureInfo UserCulture { get; private set; } = CultureInfo.CurrentCulture;

    /// <summary>
    /// Makes the invariant culture the default of every thread. Each program that runs the client calls it
    /// first thing at start-up, before any of the client's code parses a number.
    /// </summary>
    public static void Apply()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, CultureInfo.InvariantCulture)
            && !CultureInfo.CurrentCulture.Equals(CultureInfo.InvariantCulture))
            UserCulture = CultureInfo.CurrentCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }
}
