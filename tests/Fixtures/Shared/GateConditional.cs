// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>A conditional node script that opens its gate and overrides nothing else.</summary>
public class GateConditional : FixtureConditionalBase
{
    public override bool IsUpdatable() => true;
}
