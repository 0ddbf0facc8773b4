using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>A GPU splat record whose centre the depth sort reads.</summary>
public interface ISplatRecord
{
    Vector3 Position { get; }
}
