using NorvexVR.Client.ScriptHost;

/// <summary>
/// Base of system-script classes hosted by <see cref="GeneralScriptBehaviour"/>: override the operations you
/// need; the host calls Init, then Awake, then passes on the component's events.
/// </summary>
public class HFGenerateBase : HostedScript
{
    /// <summary>The hosting component; set before Init is called.</summary>
    public GeneralScriptBehaviour? BaseMono;
}
