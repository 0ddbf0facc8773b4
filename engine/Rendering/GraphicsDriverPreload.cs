using System.Runtime.InteropServices;

namespace NorvexVR.Engine;

/// <summary>
/// Loads Mesa's GL driver and its libraries (LLVM among them) on a thread of its own, so the window's start on
/// the main thread finds them loaded instead of spending tens of milliseconds relocating them. It is loaded the
/// way Mesa loads it (resolved at once, symbols global), so Mesa's own load later only counts a reference. A
/// machine without that file, or one whose GL picks another driver, just loses the effort; none is loaded where
/// the GL vendor named for the process is not Mesa.
/// </summary>
public static class GraphicsDriverPreload
{
    const int RtldNow = 0x2, RtldGlobal = 0x100;
    static int started;

    [DllImport("libc", EntryPoint = "dlopen")]
    static extern IntPtr DlOpen(string file, int mode);

    /// <summary>Starts the load when an X display is named; a second call does nothing.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") is { Length: > 0 } vendor && vendor != "mesa") return;
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        new Thread(Load) { IsBackground = true, Name = "GL driver preload" }.Start();
    }

    static void Load()
    {
        if (DriverFile() is not { } file) return;
        try { DlOpen(file, RtldNow | RtldGlobal); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The software driver (the one file Debian's Mesa ships under every driver name) where Mesa looks first.</summary>
    internal static string? DriverFile()
    {
        var folders = new List<string>();
        // a set path is the only place Mesa looks
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } paths)
            folders.AddRange(paths.Split(':', StringSplitOptions.RemoveEmptyEntries));
        else AddDefaultFolders(folders);
        foreach (var folder in folders)
        {
            string file = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    static void AddDefaultFolders(List<string> folders)
    {
        string arch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => "",
        };
        if (arch.Length > 0) folders.Add($"/usr/lib/{arch}/dri");
        folders.Add("/usr/lib64/dri");
        folders.Add("/usr/lib/dri");
    }
}
