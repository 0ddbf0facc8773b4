namespace NorvexVR.Engine;

/// <summary>Runs its children in order until one fails.</summary>
public sealed class Sequence : CompositeNode
{
}
