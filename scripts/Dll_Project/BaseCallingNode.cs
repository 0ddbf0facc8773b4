using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A composite node script whose update asks the base and counts its own entries.</summary>
public class BaseCallingNode : DllCompositeBase
{
    public int Entries;

    public override Status OnUpdate()
    {
        Entries++;
        return base.OnUpdate();
    }
}
