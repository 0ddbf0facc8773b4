using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>A decorator node script that swaps success and failure and leaves the can-update form alone.</summary>
public class FlipDecorator : FixtureDecoratorBase
{
    public override Status OnDecorate(Status childStatus) => childStatus switch
    {
        Status.Success => Status.Failure,
        Status.Failure => Status.Success,
        _ => childStatus,
    };
}
