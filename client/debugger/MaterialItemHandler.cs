using NorvexVR.Engine;
using StbImageSharp;

namespace QBVR_Debug;

/// <summary>Reads a material for the tool (shader, keywords, values, textures as PNG) and applies one change.</summary>
public class MaterialItemHandler
{
    // the engine's materials have no property table of their own: these are the names its programs read
    static readonly string[] colourNames = ["_Color", "_TintColor", "_EmissionColor"];
    static readonly string[] floatNames = ["_Cutoff", "_Glossiness", "_Metallic"];
    static readonly string[] textureNames = ["_MainTex"];

    Material? _material;
    RtcMsgGetMaterialData? cacheData;

    public void HandleGetMaterialInfo(Material material, RtcMsgGetMaterialInfoData answer)
    {
        _material = material;
        if (cacheData is null)
            cacheData = new RtcMsgGetMaterialData
            {
                enabledKeywords = new(), intDatas = new(), floatDatas = new(), colorDatas = new(), vectorDatas = new(),
                textureDatas = new(), textureOffsetDatas = new(), textureScaleDatas = new(),
            };
        else
            foreach (var map in new System.Collections.IDictionary[] { cacheData.enabledKeywords!, cacheData.intDatas!, cacheData.floatDatas!,
                cacheData.colorDatas!, cacheData.vectorDatas!, cacheData.textureDatas!, cacheData.textureOffsetDatas!, cacheData.textureScaleDatas! })
                map.Clear();
        answer.materialData = cacheData;
        cacheData.shaderName = material.shader?.name;
        foreach (string k in material.shaderKeywords) cacheData.enabledKeywords![k] = 1;
        foreach (string n in colourNames)
            if (material.HasProperty(n)) cacheData.colorDatas![n] = TextForms.Colour(material.GetColor(n));
        foreach (string n in floatNames)
            if (material.HasProperty(n)) cacheData.floatDatas![n] = material.GetFloat(n);
        foreach (string n in textureNames)
            if (material.HasProperty(n))
                cacheData.textureDatas![n] = material.GetTexture(n) is { } t && EngineObject.IsAlive(t) ? Convert.ToBase64String(EncodePng(t)) : "null";
    }

    /// <summary>Applies <c>key</c>/<c>value</c> by <c>matProType</c> and writes the value read back.</summary>
    public void HandleSetMaterialInfo(Material material, RtcMsgSetMaterialInfoData request, int maxImagePixels = 4096 * 4096)
    {
        _material = material;
        string key = request.key ?? "";
        string value = request.value ?? "";
        switch ((MaterialProType)request.matProType)
        {
            case MaterialProType.Keywords:
                // the engine has no per-shader keyword table: every keyword is valid and can be switched either way
                if (ExtralUtils.ToBool(value)) material.EnableKeyword(key);
                else material.DisableKeyword(key);
                request.value = "1";
                break;
            case MaterialProType.Texture:
                if (DecodeImage(value, maxImagePixels) is { } t) material.SetTexture(key, t);
                break;
            case MaterialProType.Color:
                material.SetColor(key, ExtralUtils.ToColor(value));
                request.value = TextForms.Colour(material.GetColor(key));
                break;
            case MaterialProType.Vector:
                material.SetVector(key, ExtralUtils.ToVector4(value));
                request.value = TextForms.Vector(material.GetVector(key));
                break;
            case MaterialProType.Int:
                material.SetInt(key, ExtralUtils.ToInt(value));
                request.value = material.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case MaterialProType.Float:
                material.SetFloat(key, ExtralUtils.ToFloat(value));
                request.value = TextForms.Float(material.GetFloat(key));
                break;
        }
    }

    /// <summary>PNG of a texture at its own size; empty for textures whose pixels the CPU cannot read.</summary>
    public static byte[] EncodePng(Texture texture) => texture is Texture2D t2 ? t2.EncodeToPNG() : [];

    /// <summary>A texture from base64 PNG or JPG text; none when it does not decode or has more than <paramref name="maxPixels"/> pixels.</summary>
    public static Texture2D? DecodeImage(string? base64, int maxPixels)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { return null; }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, false));
            if (info is null || (long)info.Value.Width * info.Value.Height > maxPixels) return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException) { return null; }
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (texture.LoadImage(bytes)) return texture;
        EngineObject.Destroy(texture);
        return null;
    }
}
