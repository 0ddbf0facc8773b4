using NorvexVR.Client.ScriptHost;

/// <summary>
/// Base of system-script classes hosted by <see cref="GeneralMsgBehaviour"/>: the operations of a hosted
/// script plus the GUI messages its host registered for.
/// </summary>
public class HFGenerateBaseMsg : HostedScript
{
    /// <summary>The hosting component; register message ids through it.</summary>
    public GeneralMsgBehaviour? BaseMono;

    /// <summary>A GUI message; <paramref name="data"/> is the pooled message record, valid only during the call.</summary>
    public virtual void HandleMsg(int msgId, object data) { }
}
