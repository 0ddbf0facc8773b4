namespace NorvexVR.Engine;

/// <summary>Start-up settings the host passes to <see cref="Application.Configure"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>Overrides the persistent data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Overrides the platform detected from the operating system.</summary>
    public RuntimePlatform? Platform { get; set; }

    /// <summary>The command-line arguments, without the program path.</summary>
    public string[] Args { get; set; } = [];

    /// <summary>Overrides the read-only data folder.</summary>
    public string? ReadOnlyDataDir { get; set; }

    /// <summary>Overrides the version taken from the entry assembly.</summary>
    public string? Version { get; set; }

    /// <summary>Reads <c>--data-dir PATH</c> or <c>--data-dir=PATH</c> (the last one wins) and keeps every argument.</summary>
    public static EngineOptions FromCommandLine(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        const string name = "--data-dir";
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == name)
            {
                if (i + 1 < args.Length)
                    dataDir = args[++i];
            }
            else if (arg.StartsWith(name + "=", StringComparison.Ordinal))
            {
                dataDir = arg[(name.Length + 1)..];
            }
        }
        return new EngineOptions
        {
            DataDir = string.IsNullOrEmpty(dataDir) ? null : dataDir,
            Args = (string[])args.Clone(),
        };
    }
}
