using NorvexVR.Engine;

/// <summary>
/// The language a run starts in: "--language en|zh" for this run, else the stored choice, else the system
/// locale (the first set of LC_ALL, LC_MESSAGES, LANG; a value starting with "zh" is Chinese, any other English).
/// </summary>
public static class LanguageChoice
{
    public const string Switch = "--language";

    /// <summary>The language of "--language en|zh" on the command line; none when absent or not one of the two.</summary>
    public static LanguageType? FromCommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] != Switch) continue;
            return args[i + 1].ToLowerInvariant() switch
            {
                "en" => LanguageType.English,
                "zh" => LanguageType.Chinese,
                _ => null,
            };
        }
        return null;
    }

    /// <summary>The locale's language; <paramref name="variable"/> reads an environment variable.</summary>
    public static LanguageType FromLocale(Func<string, string?> variable)
    {
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return value.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? LanguageType.Chinese : LanguageType.English;
        }
        return LanguageType.English;
    }

    /// <summary>The start language: the run's switch, the stored one, the locale's.</summary>
    public static LanguageType Resolve(IReadOnlyList<string> args, LanguageType? stored, Func<string, string?> variable) =>
        FromCommandLine(args) ?? stored ?? FromLocale(variable);

    /// <summary>The start language of this process.</summary>
    public static LanguageType ForThisRun(LanguageType? stored) =>
        Resolve(Application.GetCommandLineArgs(), stored, Environment.GetEnvironmentVariable);
}
