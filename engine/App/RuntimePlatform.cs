namespace NorvexVR.Engine;

/// <summary>The platform the engine runs on, as scripts see it.</summary>
public enum RuntimePlatform
{
    Linux,
    Windows,
    macOS,
    Android,
    iOS,
    Editor,
}
