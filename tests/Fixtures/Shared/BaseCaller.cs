// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>A hosted script whose Update calls the base once per entry and counts its entries.</summary>
public class BaseCaller : FixtureGenerateBase
{
    public int Entries;

    public override void Update()
    {
        Entries++;
        base.Update();
    }
}
