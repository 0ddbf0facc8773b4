using NorvexVR.Client.ScriptHost;

/// <summary>
/// The generated delegate registrations step of the main domain. Script functions compile straight into
/// host delegate types, so there is nothing to generate: the step stays, empty, in its place in the order.
/// </summary>
public class ILGenericDelegate
{
    public static void Reg(ScriptDomain appDomain) => ArgumentNullException.ThrowIfNull(appDomain);
}
