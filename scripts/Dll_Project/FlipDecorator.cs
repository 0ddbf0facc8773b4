using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A decorator node script that swaps success and failure and leaves the can-update form alone.</summary>
public class FlipDecorator : DllDecoratorBase
{
    public override Status OnDecorate(Status childStatus) => childStatus switch
    {
        Status.Success => Status.Failure,
        Status.Failure => Status.Success,
        _ => childStatus,
    };
}
