namespace NorvexVR.Tests.Support;

/// <summary>A test that needs programs of Debian packages (ffmpeg, sox); reported as skipped, with the reason, when one is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] programs)
    {
        if (ToolPrograms.Missing(programs) is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs programs of Debian packages; reported as skipped, with the reason, when one is missing.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] programs)
    {
        if (ToolPrograms.Missing(programs) is { } reason) Skip = reason;
    }
}
