namespace NorvexVR.Tests.Support;

/// <summary>A test that draws in a real window and needs programs of Debian packages; skipped, saying why, when either is missing.</summary>
public sealed class RenderToolFactAttribute : FactAttribute
{
    public RenderToolFactAttribute(params string[] programs)
    {
        if (GlThread.Unavailable is { } why) Skip = "no window can open here: " + why;
        else if (ToolPrograms.Missing(programs) is { } reason) Skip = reason;
    }
}
