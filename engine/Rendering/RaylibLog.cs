using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// The window library's warnings and errors, formatted in place and sent to the engine log (its own printf output is
/// block-buffered and lost when a process dies).
/// While a window starts, a failed platform start ends the process with exit code 1 and one line: the library
/// ignores that failure and goes on to call GL entry points it never loaded, which crashes at address 0.
/// </summary>
static unsafe class RaylibLog
{
    static int installed;
    static volatile bool watching;
    static string? lastPlatformError;

    internal static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        RL.Raylib.SetTraceLogCallback(&OnMessage);
    }

    internal static WindowStartWatch WatchWindowStart()
    {
        lastPlatformError = null;
        watching = true;
        return new WindowStartWatch();
    }

    internal readonly struct WindowStartWatch : IDisposable
    {
        public void Dispose() => watching = false;
    }

    /// <summary>
    /// True for the messages after which the window's start carries on without a window or a working GL. An error
    /// of the window system while the window starts is one: after a failed window creation the library asks the
    /// missing window for its position.
    /// </summary>
    internal static bool EndsWindowStart(RL.TraceLogLevel level, string text) =>
        level >= RL.TraceLogLevel.Fatal
        || text.StartsWith("GLFW: ", StringComparison.Ordinal)
        || text.StartsWith("GLAD: Cannot", StringComparison.Ordinal)
        || text.StartsWith("SYSTEM: Failed to initialize Platform", StringComparison.Ordinal);

    /// <summary>The reason the failed start gives: the window system's own error when it gave one.</summary>
    internal static string Reason(string text, string? platformError) =>
        platformError is not { Length: > 0 } e ? text : text.StartsWith(ErrorHead, StringComparison.Ordinal) ? e : $"{e} ({text})";

    const string ErrorHead = "GLFW: Error: ";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        string text;
        try { text = RL.Logging.GetLogMessage((IntPtr)format, (IntPtr)args); }
        catch { text = Marshal.PtrToStringUTF8((IntPtr)format) ?? ""; }
        var kind = (RL.TraceLogLevel)level;
        if (kind < RL.TraceLogLevel.Warning) return;
        if (text.StartsWith(ErrorHead, StringComparison.Ordinal))
        {
            int d = text.IndexOf("Description: ", StringComparison.Ordinal);
            lastPlatformError = d >= 0 ? text[(d + "Description: ".Length)..] : text[ErrorHead.Length..];
        }
        if (watching && EndsWindowStart(kind, text))
        {
            Console.Error.WriteLine("Could not open a window: " + Reason(text, lastPlatformError));
            Console.Error.Flush();
            Environment.Exit(1);
        }
        Debug.LogWarning("raylib: " + text);
    }
}
