namespace NorvexVR.Engine;

/// <summary>
/// Marks a field that decides what code or content is trusted; the live inspector never writes it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TrustFieldAttribute : Attribute;
