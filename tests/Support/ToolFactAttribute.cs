namespace NorvexVR.Tests.Support;

/// <summary>A test that needs programs of Debian packages (ffmpeg, sox); it is skipped, with the reason, when one is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] programs)
    {
        if (ToolPrograms.Missing(programs) is { } reason) Skip = reason;
    }
}
