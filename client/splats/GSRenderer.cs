using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Draws one Gaussian-splat capture from a raw splat file, depth-sorted into the scene at this object's place.
/// Its nested types live in the GSRenderer.*.cs files beside this one.
/// </summary>
public partial class GSRenderer : SplatModelRenderer<GSRenderer.SplatData>
{
    internal const string PlyRefusedText = "暂不支持PLY文件";

    protected override string BundleStem => "gsrender";
    protected override string ShaderStem => "gsrenderer";
    protected override string CompositeShaderName => "Hidden/Gaussian Splatting/Composite";
    protected override string TargetName => "_GaussianSplatRT";
    protected override bool RegisterModelReports => true;
    protected override void RegisterWithSystem() => GSRenderSystem.instance.RegisterSplat(this);
    protected override void UnregisterFromSystem() => GSRenderSystem.instance.UnregisterSplat(this);
    protected override void StartDecoding(byte[] bytes) => HandleSplatData(bytes);

    /// <summary>Starts decoding a raw splat file; a partial last record is ignored, a PLY file refused.</summary>
    public void HandleSplatData(byte[] bytes)
    {
        splatDataBuffer = bytes;
        vertexCount = RawSplatFile.RecordCount(bytes.Length);
        if (RawSplatFile.IsPlyFile(bytes))
        {
            Debug.LogError(PlyRefusedText);
            return;
        }
        if (vertexCount == 0)
        {
            Debug.LogWarning($"Splat model {fileMd5} holds no splat.");
            return;
        }
        MakeBuffers(vertexCount);
        int n = vertexCount;
        RunDecoding(token =>
        {
            var records = new SplatData[n];
            var order = new uint[n];
            Vector3 min = Vector3.zero, max = Vector3.zero;
            bool complete = RawSplatFile.Decode(bytes, records, order, ref min, ref max, ref progress, token);
            minBox = min;
            maxBox = max;
            return complete ? (records, order) : null;
        });
    }
}
