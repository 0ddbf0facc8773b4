namespace NorvexVR.Tests.Support;

/// <summary>A theory that needs programs of Debian packages; skipped, with the reason, when one is missing.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] programs)
    {
        if (ToolPrograms.Missing(programs) is { } reason) Skip = reason;
    }
}
