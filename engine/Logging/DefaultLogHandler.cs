using System.Globalization;
using System.Reflection;
using System.Text;

namespace NorvexVR.Engine;

/// <summary>
/// Formats a message, captures where it came from, writes one escaped line to stderr and raises the application's log events.
/// Only this handler raises those events, so a replacement that does not forward here silences them too.
/// </summary>
internal sealed class DefaultLogHandler : ILogHandler
{
    internal static readonly DefaultLogHandler Instance = new();

    private static volatile TextWriter? output;
    // weak keys: a failing script subscriber must not keep its load context alive
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MethodInfo, object> reportedSubscribers = new();

    private DefaultLogHandler()
    {
    }

    /// <summary>Where the one-line records go; null restores stderr. Tests capture it.</summary>
    internal static TextWriter? Output
    {
        get => output;
        set => output = value;
    }

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        try
        {
            string text = Redact(Format(format, args));
            Emit(logType, text, CaptureStackTrace());
        }
        catch (Exception failure)
        {
            ReportFailure("the default log handler", failure);
        }
    }

    public void LogException(Exception exception, object? context)
    {
        try
        {
            exception ??= new ArgumentNullException(nameof(exception));
            string text = Redact(exception.GetType().Name + ": " + exception.Message);
            Emit(LogType.Exception, text, Redact(exception.ToString()));
        }
        catch (Exception failure)
        {
            ReportFailure("the default log handler", failure);
        }
    }

    /// <summary>Writes a line straight to stderr; used where logging itself failed, so it must not log.</summary>
    internal static void WriteLine(string line)
    {
        try
        {
            (output ?? Console.Error).WriteLine(line);
        }
        catch
        {
            // Nowhere left to report to.
        }
    }

    internal static void ReportFailure(string what, Exception failure) =>
        WriteLine($"error: {what} threw {failure.GetType().Name}: {LogEscaping.Escape(Redact(failure.Message))}");

    /// <summary>Reports a throwing log subscriber once per subscriber method, so a broken one cannot flood stderr.</summary>
    internal static void ReportSubscriberFailure(Delegate subscriber, Exception failure)
    {
        if (reportedSubscribers.TryAdd(subscriber.Method, subscriber.Method))
        {
            string name = subscriber.Method.DeclaringType?.FullName + "." + subscriber.Method.Name;
            ReportFailure("the log subscriber " + name, failure);
        }
    }

    internal static string Format(string format, object?[]? args)
    {
        format ??= "";
        if (args == null || args.Length == 0)
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A bad format string still deserves to be seen, with its arguments.
            var text = new StringBuilder(format);
            foreach (object? arg in args)
                text.Append(' ').Append(Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "null");
            return text.ToString();
        }
    }

    internal static string Redact(string text) => LogRedaction.Apply(text);

    private static void Emit(LogType type, string text, string stackTrace)
    {
        WriteLine(Prefix(type) + LogEscaping.Escape(text));
        Application.RaiseLogEvents(text, stackTrace, type);
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Error => "error: ",
        LogType.Assert => "assert: ",
        LogType.Warning => "warning: ",
        LogType.Exception => "exception: ",
        _ => "log: ",
    };

    private static string CaptureStackTrace()
    {
        var frames = new System.Diagnostics.StackTrace(1, false).GetFrames();
        var text = new StringBuilder();
        bool inLogging = true;
        foreach (var frame in frames)
        {
            MethodBase? method = frame.GetMethod();
            if (method == null)
                continue;
            Type? type = method.DeclaringType;
            if (inLogging && (type == typeof(Debug) || type == typeof(DefaultLogHandler)))
                continue;
            inLogging = false;
            text.Append(type?.FullName ?? "?").Append('.').Append(method.Name).Append('(');
            ParameterInfo[] parameters = method.GetParameters();
            for (int i = 0; i < parameters.Length; i++)
            {
                if (i > 0)
                    text.Append(", ");
                text.Append(parameters[i].ParameterType.Name);
            }
            text.Append(")\n");
        }
        return text.ToString();
    }
}
