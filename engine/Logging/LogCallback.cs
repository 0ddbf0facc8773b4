namespace NorvexVR.Engine;

/// <summary>Receives each message the default log handler writes.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
