namespace NorvexVR.Tests.Support;

/// <summary>A test that draws in a real window: reported as skipped, with the reason, where no window can open.</summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        if (GlThread.Unavailable is { } why) Skip = "no window can open here: " + why;
    }
}

/// <summary>A theory that draws in a real window: reported as skipped, with the reason, where no window can open.</summary>
public sealed class RenderTheoryAttribute : TheoryAttribute
{
    public RenderTheoryAttribute()
    {
        if (GlThread.Unavailable is { } why) Skip = "no window can open here: " + why;
    }
}
