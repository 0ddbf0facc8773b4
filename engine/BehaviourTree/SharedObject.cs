namespace NorvexVR.Engine;

/// <summary>A shared reference to an engine object variable.</summary>
public sealed class SharedObject : SharedVariable<EngineObject>
{
}
