namespace NorvexVR.Platform.Rtc;

/// <summary>The plug-in where its library is absent: it counts the calls and hands out plug-in handles.</summary>
public sealed class AiEchoPluginStandIn : IAiEchoPlugin
{
    long next = 0x7000;

    public int Created { get; private set; }
    public int Destroyed { get; private set; }
    public int Enabled { get; private set; }
    public int Disabled { get; private set; }
    /// <summary>What <see cref="EnablePlugin"/> answers.</summary>
    public bool EnableResult { get; set; } = true;

    public bool IsNative => false;

    public IntPtr CreateSamplePlugin(IntPtr engineHandle)
    {
        Created++;
        return (IntPtr)Interlocked.Increment(ref next);
    }

    public void DestroySamplePlugin(IntPtr plugin) => Destroyed++;

    public bool EnablePlugin(IntPtr plugin)
    {
        Enabled++;
        return EnableResult;
    }

    public bool DisablePlugin(IntPtr plugin)
    {
        Disabled++;
        return true;
    }
}
