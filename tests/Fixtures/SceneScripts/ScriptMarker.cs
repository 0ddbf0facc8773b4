using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A script component the guard tests add.</summary>
public class ScriptMarker : Behaviour
{
}
