/*
 * Choices for sampling a texture outside its edges; textures start with Repeat.
 */
namespace NorvexVR.Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
