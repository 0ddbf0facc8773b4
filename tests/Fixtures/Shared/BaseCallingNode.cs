using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>A composite node script whose update asks the base and counts its own entries.</summary>
public class BaseCallingNode : FixtureCompositeBase
{
    public int Entries;

    public override Status OnUpdate()
    {
        Entries++;
        return base.OnUpdate();
    }
}
