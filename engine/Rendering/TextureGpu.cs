namespace NorvexVR.Engine;

/// <summary>The GPU side of a <see cref="Texture2D"/>, kept apart so it can be freed after the texture itself is gone.</summary>
internal sealed class TextureGpu
{
    public uint glId;
    public int glGeneration;
    /// <summary>Counted as an expected object while no window is open (see <see cref="GpuObjects"/>).</summary>
    public bool expected;
}
