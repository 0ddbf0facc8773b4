using NorvexVR.Engine;

namespace QBVR_Panorama;

/// <summary>Holds the panorama and building materials and the fade-away shader set on it in the scene.</summary>
public class PanoramaManager : Behaviour
{
    /// <summary>The component created last.</summary>
    public static PanoramaManager? Instance;

    public Material? material_pano;
    public Material? material_panoFade;
    public Material? material_building;
    public Shader? shader_fadeAway;
    public Material? material_pojector_building;

    protected override void Awake() => Instance = this;

    public Material? GetPanoramaMaterial() => material_pano;
    public Material? GetPanoramaFadeMaterial() => material_panoFade;
    public Material? GetBuildingMaterial() => material_building;
    public Material? GetPojectorBuildingMaterial() => material_pojector_building;
    public Shader? GetShaderFadeAway() => shader_fadeAway;
}
