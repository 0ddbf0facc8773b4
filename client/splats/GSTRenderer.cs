using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Draws one Gaussian-splat capture with spherical-harmonic colour (PLY or packed splat files) depth-sorted into
/// the scene. Its nested types live in the GSTRenderer.*.cs files beside this one.
/// </summary>
public partial class GSTRenderer : SplatModelRenderer<GSTRenderer.SplatData>
{
    /// <summary>A copy of the first record, written by the test loads.</summary>
    public SplatData testInfo;

    protected override string BundleStem => "gstrender";
    protected override string ShaderStem => "gstrenderer";
    protected override string CompositeShaderName => "Hidden/Gaussian Splatting/TComposite";
    protected override string TargetName => "_GaussianSplatTRT";
    protected override bool RegisterModelReports => false;
    protected override void RegisterWithSystem() => GSTRenderSystem.instance.RegisterSplat(this);
    protected override void UnregisterFromSystem() => GSTRenderSystem.instance.UnregisterSplat(this);
    protected override void StartDecoding(byte[] bytes) => _ = HandleSplatData(bytes);

    /// <summary>Chooses the file kind by its first three bytes ("ply": PLY, otherwise packed) and starts the load.</summary>
    public Task HandleSplatData(byte[] bytes)
    {
        for (int i = 0; i < 3; i++)
        {
            if (i >= bytes.Length) return Task.CompletedTask;
            if (bytes[i] != "ply"[i]) return LoadTextureAsync(bytes);
        }
        LoadPly(bytes);
        return Task.CompletedTask;
    }

    void LoadPly(byte[] bytes)
    {
        var vertices = LoadPLYSplatFileBytes(bytes);
        splatDataBuffer = null;
        vertexCount = vertices.Length;
        if (vertexCount == 0) return;
        MakeBuffers(vertexCount);
        int n = vertexCount;
        RunDecoding(token =>
        {
            var records = new SplatData[n];
            var order = new uint[n];
            Vector3 min = Vector3.zero, max = Vector3.zero;
            for (int j = 0; j < n; j++)
            {
                if (token.IsCancellationRequested) return null;
                order[j] = (uint)j;
                Volatile.Write(ref progress, (float)j / n);
                records[j] = Convert(in vertices[j]);
                min = Vector3.Min(min, records[j].position);
                max = Vector3.Max(max, records[j].position);
            }
            minBox = min;
            maxBox = max;
            return (records, order);
        });
    }

    /// <summary>One PLY vertex (coefficients already in triples) as a GPU record.</summary>
    public static SplatData Convert(in InputSplatData v)
    {
        SplatData s;
        s.position = new Vector3(v.pos.x, -v.pos.y, v.pos.z);
        Vector4 q = GaussianUtils.NormalizeSwizzleRotation(new Vector4(v.rot.x, v.rot.y, v.rot.z, v.rot.w));
        s.rot = new Quaternion(-q.x, q.y, -q.z, q.w);
        s.scale = GaussianUtils.LinearScale(v.scale);
        Vector3 c = GaussianUtils.SH0ToColor(v.dc0);
        s.color = new Color(c.x, c.y, c.z, GaussianUtils.Sigmoid(v.opacity));
        ReadOnlySpan<float> f = MemoryMarshal.Cast<InputSplatData, float>(MemoryMarshal.CreateReadOnlySpan(in v, 1));
        s.sh = MemoryMarshal.Read<SplatSHData>(MemoryMarshal.AsBytes(f.Slice(9, 45)));
        return s;
    }

    /// <summary>Development load: "/05_Flower.ply" of the read-only data folder, converted inside the call.</summary>
    public void TestPlyRead()
    {
        if (!PrepareLoad()) return;
        var vertices = LoadPLYSplatFile(Application.readOnlyDataPath + "/05_Flower.ply");
        if (vertices.Length == 0) throw new InvalidDataException(m_ErrorMessage ?? "The PLY file holds no splat.");
        splatDataBuffer = null;
        var records = new SplatData[vertices.Length];
        var order = new uint[vertices.Length];
        Vector3 min = Vector3.zero, max = Vector3.zero;
        for (int j = 0; j < records.Length; j++)
        {
            order[j] = (uint)j;
            records[j] = Convert(in vertices[j]);
            min = Vector3.Min(min, records[j].position);
            max = Vector3.Max(max, records[j].position);
        }
        testInfo = records[0];
        PublishInline(records, order, min, max);
        Debug.LogDebug($"Splat count: {records.Length}");
    }

    /// <summary>Development load: the attached asset decoded as a packed splat file inside the call.</summary>
    public void TestPlyRead2()
    {
        if (!PrepareLoad() || splatAsset is null) return;
        float p = 0f;
        BINFileReader.ReadFileBytes(splatAsset, out int n, out SplatData[] records, out Vector3 min, out Vector3 max, out uint[] order, ref p);
        if (n == 0) return;
        testInfo = records[0];
        PublishInline(records, order, min, max);
    }

    /// <summary>The packed-file path: decodes on a background task, then makes the buffers on the main thread.</summary>
    public Task LoadTextureAsync(byte[] bytes)
    {
        minBox = maxBox = Vector3.zero;
        RunDecoding(token =>
        {
            try
            {
                BINFileReader.ReadFileBytes(bytes, out int n, out SplatData[] records, out Vector3 min, out Vector3 max, out uint[] order, ref progress);
                if (token.IsCancellationRequested || n == 0) return null;
                minBox = min;
                maxBox = max;
                return (records, order);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
            {
                return null;
            }
        });
        return LoadTask ?? Task.CompletedTask;
    }
}
