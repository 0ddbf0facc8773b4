namespace NorvexVR.Engine;

/// <summary>A leaf node that does one thing.</summary>
public abstract class ActionNode : BehaviourNode
{
}
