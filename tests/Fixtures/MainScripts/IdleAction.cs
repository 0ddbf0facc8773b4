using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>An action node script that succeeds at once: the cost of a bridge call and nothing else.</summary>
public class IdleAction : HFActionBase
{
    public override Status OnUpdate() => Status.Success;
}
