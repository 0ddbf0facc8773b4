using NorvexVR.Engine;

/// <summary>A face picture and the cube-map face it goes to (0 to 5; -1 for none).</summary>
public class CubeMapTexture
{
    public Texture2D? texture;
    public int cubemapFace = -1;
}
