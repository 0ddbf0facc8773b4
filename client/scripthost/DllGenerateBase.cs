using NorvexVR.Client.ScriptHost;

/// <summary>
/// Base of scene-domain and instance-domain script classes hosted by <see cref="GeneralDllBehavior"/>: override
/// the operations you need; the host calls Init, then Awake, then passes on the component's events.
/// </summary>
public class DllGenerateBase : HostedScript
{
    /// <summary>The hosting component; set before any operation is called.</summary>
    public GeneralDllBehavior? BaseMono;
}
