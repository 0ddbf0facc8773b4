namespace NorvexVR.Engine;

/// <summary>Handles the messages <see cref="Debug"/> passes on; replace it through <see cref="Debug.logHandler"/>.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}
