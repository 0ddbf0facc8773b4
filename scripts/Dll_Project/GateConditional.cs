namespace Dll_Project;

/// <summary>A conditional node script that opens its gate and overrides nothing else.</summary>
public class GateConditional : DllConditionalBase
{
    public override bool IsUpdatable() => true;
}
