namespace HotFix_Project;

/// <summary>A conditional node script that opens its gate and overrides nothing else.</summary>
public class GateConditional : HFConditionalBase
{
    public override bool IsUpdatable() => true;
}
