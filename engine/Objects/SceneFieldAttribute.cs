namespace NorvexVR.Engine;

/// <summary>
/// Marks a non-public field that scene files fill in and that <see cref="EngineObject.Instantiate{T}(T)"/>
/// copies. Public fields are carried without it; <see cref="NonSerializedAttribute"/> excludes a field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
