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

    /// <summary>A WAV file that receives what the client plays instead of the sound device (<c>--audio-out FILE</c>).</summary>
    public string? AudioOut { get; set; }

    /// <summary>The microphone's source: "tone", "silence", "device" or a WAV file (<c>--mic</c>); null for the configured one.</summary>
    public string? Microphone { get; set; }

    /// <summary>The cameras' source: "device", "pattern" or "none" (<c>--camera</c>); null for the configured one.</summary>
    public string? Camera { get; set; }

    /// <summary>
    /// Reads <c>--data-dir PATH</c>, <c>--audio-out FILE</c>, <c>--mic SOURCE</c> and <c>--camera SOURCE</c> (also as <c>NAME=VALUE</c>;
    /// the last one wins) and keeps every argument.
    /// </summary>
    public static EngineOptions FromCommandLine(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dataDir = Value(args, "--data-dir"), audioOut = Value(args, "--audio-out"), mic = Value(args, "--mic"), camera = Value(args, "--camera");
        return new EngineOptions
        {
            DataDir = string.IsNullOrEmpty(dataDir) ? null : dataDir,
            AudioOut = string.IsNullOrEmpty(audioOut) ? null : audioOut,
            Microphone = string.IsNullOrEmpty(mic) ? null : mic,
            Camera = string.IsNullOrEmpty(camera) ? null : camera,
            Args = (string[])args.Clone(),
        };
    }

    static string? Value(string[] args, string name)
    {
        string? value = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == name)
            {
                if (i + 1 < args.Length)
                    value = args[++i];
            }
            else if (arg.StartsWith(name + "=", StringComparison.Ordinal))
            {
                value = arg[(name.Length + 1)..];
            }
        }
        return value;
    }
}
