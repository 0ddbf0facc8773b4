using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A script component that destroys through the name it inherits from the engine.</summary>
public class SelfDestroyer : Behaviour
{
    public void DestroyOther(EngineObject o) => Destroy(o);
}
