using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StbImageWriteSharp;
using RL = Raylib_cs;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// The one place that talks to raylib's GPU side: meshes, textures, targets, the lit/unlit program, passes and text.
/// Engine data stays left-handed; the mirror to raylib's right-handed space is the camera's view matrix, and the
/// triangle order is reversed at upload so front faces stay front faces. Everything here runs on the window's thread.
/// </summary>
internal sealed unsafe partial class GraphicsDevice
{
    const int MaxLights = 8;
    const int RlTriangles = 0x0004;

    static int generations;

    public static GraphicsDevice? Current { get; private set; }

    // The device whose context is alive, also while it is parked between hosts; releases are routed to it.
    static GraphicsDevice? opened;

    readonly int[] held = new int[4];
    readonly ConcurrentQueue<PendingRelease> pending = new();

    /// <summary>A GPU object an asset gave up, deleted on the window's thread at the end of the frame.</summary>
    readonly record struct PendingRelease(GpuObjectKind Kind, object? Payload, uint Id, uint ColorId = 0);

    public int Generation { get; }

    RL.Material drawMaterial;

    /// <summary>
    /// One linked surface program: unlit, or lit for a fixed number of directional and point lights (its loops
    /// have constant bounds, so the software rasterizer runs no light it does not have), each in four forms by
    /// what the surface reads per pixel (see <see cref="SurfaceInputs"/>).
    /// </summary>
    sealed class SurfaceProgram
    {
        public RL.Shader Shader;
        public int LocEmission, LocAmbient, LocLightPos, LocLightColor;
        public int LightsSet = -1;
        public SN.Vector4 Emission = new(float.NaN);
    }

    /// <summary>
    /// What a surface program samples and interpolates. A surface without a texture samples raylib's white texel
    /// and one whose vertex colours are all white multiplies by one: the forms without them draw the same
    /// pixels and spare the software rasterizer a texture fetch or four interpolated values per pixel.
    /// </summary>
    [Flags]
    enum SurfaceInputs
    {
        None = 0,
        Texture = 1,
        VertexColor = 2,
        All = Texture | VertexColor,
    }

    // the unlit program reading everything, as the sky and raylib's own draws use it
    readonly SurfaceProgram unlit;
    readonly SurfaceProgram?[] unlitForms = new SurfaceProgram?[4];
    readonly Dictionary<(int Dir, int Point, SurfaceInputs Inputs), SurfaceProgram> litPrograms = [];
    // the lit forms for the current light layout
    readonly SurfaceProgram?[] lit = new SurfaceProgram?[4];
    int lightsVersion, dirLights, pointLights, lightCount;
    SN.Vector3 ambientLight;
    readonly FontAtlas fonts;
    readonly SN.Vector4[] lightPos = new SN.Vector4[MaxLights];
    readonly SN.Vector4[] lightColor = new SN.Vector4[MaxLights];
    readonly List<(Renderer R, float D)> visible = [];
    readonly List<(Camera C, int I)> cameraOrder = [];
    readonly List<(Renderer R, float D)> blended = [];
    (int W, int H)? sizeRequest;

    // The pass being drawn: its target (null: the window), viewport in pixels, view and projection.
    bool inPass;
    RenderTexture? passTarget;
    Rect passViewport;
    Matrix4x4 passView, passProj;
    Camera? passCamera;

    // While a camera with image effects draws its scene, what stands for its target: the effects' source texture.
    Camera? redirectedCamera;
    RenderTexture? redirectedTarget;

    static readonly TypeCache<StrongBox<MethodInfo?>> renderImageHooks = new(static t => new(FindRenderImage(t)));

    GraphicsDevice()
    {
        Generation = Interlocked.Increment(ref generations);
        unlit = LoadSurfaceProgram(false, 0, 0, SurfaceInputs.All);
        unlitForms[(int)SurfaceInputs.All] = unlit;
        drawMaterial = RL.Raylib.LoadMaterialDefault();
        drawMaterial.Shader = unlit.Shader;
        fonts = new FontAtlas();
    }

    /// <summary>Starts the device for the window that was just opened.</summary>
    public static GraphicsDevice Open()
    {
        if (Current is not null) throw new InvalidOperationException("A graphics device is already open.");
        Current = new GraphicsDevice();
        opened = Current;
        return Current;
    }

    /// <summary>Forgets the device before the window closes; GPU objects of this generation become stale.</summary>
    public void Close()
    {
        ReleasePending();
        ReleaseStaging();
        fonts.Dispose();
        ReleaseLineBuffers();
        foreach (var p in unlitForms)
            if (p is not null) RL.Raylib.UnloadShader(p.Shader);
        Array.Clear(unlitForms);
        foreach (var p in litPrograms.Values) RL.Raylib.UnloadShader(p.Shader);
        litPrograms.Clear();
        Array.Clear(lit);
        // What assets still hold goes with the context.
        for (int k = 0; k < held.Length; k++)
        {
            GpuObjects.Deleted((GpuObjectKind)k, held[k]);
            held[k] = 0;
        }
        RenderWorld.Labels.Clear();
        RenderWorld.ScreenshotRequests.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
        if (ReferenceEquals(opened, this)) opened = null;
    }

    void Made(GpuObjectKind kind)
    {
        held[(int)kind]++;
        GpuObjects.Created(kind);
    }

    void Freed(GpuObjectKind kind)
    {
        held[(int)kind]--;
        GpuObjects.Deleted(kind);
    }

    /// <summary>Deletes the GPU objects destroyed assets gave up. Runs on the window's thread, outside any pass.</summary>
    internal void ReleasePending()
    {
        while (pending.TryDequeue(out var r))
        {
            switch (r.Kind)
            {
                case GpuObjectKind.Mesh:
                    foreach (var part in (RL.Mesh[])r.Payload!)
                        if (part.VaoId != 0) RL.Raylib.UnloadMesh(part);
                    break;
                case GpuObjectKind.Texture:
                    RL.Rlgl.UnloadTexture(r.Id);
                    break;
                case GpuObjectKind.RenderTarget:
                    // The frame buffer takes its depth attachment with it; the colour texture goes on its own.
                    RL.Rlgl.UnloadFramebuffer(r.Id);
                    RL.Rlgl.UnloadTexture(r.ColorId);
                    break;
                case GpuObjectKind.Program:
                    RL.Raylib.UnloadShader((RL.Shader)r.Payload!);
                    break;
            }
            Freed(r.Kind);
        }
    }

    /// <summary>Gives up a mesh's buffers; callable from any thread.</summary>
    internal static void Release(Mesh mesh)
    {
        if (mesh.gpu is not GpuMesh g) return;
        mesh.gpu = null;
        var d = opened;
        if (d is not null && g.Generation == d.Generation) d.pending.Enqueue(new(GpuObjectKind.Mesh, g.Parts, 0));
        else FreeStale(g);
    }

    /// <summary>Gives up a texture's GPU copy; callable from any thread.</summary>
    internal static void Release(Texture2D t)
    {
        if (t.glId == 0) return;
        var d = opened;
        if (d is not null && t.glGeneration == d.Generation) d.pending.Enqueue(new(GpuObjectKind.Texture, null, t.glId));
        t.glId = 0;
    }

    /// <summary>Gives up the GPU copy of a texture that is gone; callable from any thread.</summary>
    internal static void Release(TextureGpu g)
    {
        if (g.glId == 0) return;
        var d = opened;
        if (d is not null && g.glGeneration == d.Generation) d.pending.Enqueue(new(GpuObjectKind.Texture, null, g.glId));
        g.glId = 0;
    }

    /// <summary>Gives up a render texture's buffers; callable from any thread.</summary>
    internal static void Release(RenderTexture r)
    {
        var d = opened;
        if (r.fbo != 0 && d is not null && r.glGeneration == d.Generation) d.pending.Enqueue(new(GpuObjectKind.RenderTarget, null, r.fbo, r.colorId));
        r.fbo = r.colorId = r.depthId = 0;
    }

    /// <summary>Gives up an image-effect shader's program; callable from any thread.</summary>
    internal static void Release(Shader shader)
    {
        if (shader.gpu is not RL.Shader program) return;
        shader.gpu = null;
        var d = opened;
        if (d is not null && shader.glGeneration == d.Generation) d.pending.Enqueue(new(GpuObjectKind.Program, program, 0));
    }

    /// <summary>A mesh from a closed window only has its index memory left to free.</summary>
    static void FreeStale(GpuMesh g)
    {
        foreach (var part in g.Parts)
            if (part.Indices != null) RL.Raylib.MemFree(part.Indices);
    }

    /// <summary>Stops being the current device while the window waits, unused, for the next window host.</summary>
    internal void Park()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Becomes the current device again for the window host that takes the kept window.</summary>
    internal void Resume() => Current ??= this;

    /// <summary>Drops what one host queued, when the window stays open for the next.</summary>
    public void Reset()
    {
        ApplyCanvasCopies();
        RenderWorld.Labels.Clear();
        RenderWorld.ScreenshotRequests.Clear();
        sizeRequest = null;
        RenderTexture.active = null;
    }

    public void RequestSize(int width, int height) => sizeRequest = (width, height);

    internal (int W, int H)? TakeSizeRequest()
    {
        var r = sizeRequest;
        sizeRequest = null;
        return r;
    }

    // ---------------------------------------------------------------- conversions

    static SN.Matrix4x4 ToRaylib(Matrix4x4 m) => Unsafe.BitCast<Matrix4x4, SN.Matrix4x4>(Matrix4x4.Transpose(m));

    static RL.Color ToRaylib(Color c)
    {
        Color32 b = new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    static void LoadMatrix(Matrix4x4 m)
    {
        // rlgl takes OpenGL's column-major floats, which is this struct's memory order.
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf((float*)&m);
    }

    // ---------------------------------------------------------------- meshes

    sealed class GpuMesh
    {
        public RL.Mesh[] Parts = [];
        // per part, the mesh's vertices it holds (in order), when it holds only some of them; null when all
        public int[]?[] PartVertices = [];
        public int Version;
        public int Topology;
        public int VertexCount;
        public int Generation;
        // whether every vertex colour is fully opaque, and whether every one is white, as uploaded, for the
        // mesh version they were found for
        public int ColorsVersion = -1;
        public bool OpaqueColors, WhiteColors;
    }

    static void CheckColors(Mesh mesh, GpuMesh g)
    {
        if (g.ColorsVersion == mesh.colorsVersion) return;
        bool opaque = true, white = true;
        foreach (var c in mesh.ColorsRaw)
        {
            var b = (Color32)c;
            if (b.a != 255) { opaque = white = false; break; }
            if ((b.r & b.g & b.b) != 255) white = false;
        }
        (g.OpaqueColors, g.WhiteColors, g.ColorsVersion) = (opaque, white, mesh.colorsVersion);
    }

    static bool OpaqueColors(Mesh mesh, GpuMesh g)
    {
        CheckColors(mesh, g);
        return g.OpaqueColors;
    }

    static bool WhiteColors(Mesh mesh, GpuMesh g)
    {
        CheckColors(mesh, g);
        return g.WhiteColors;
    }

    /// <summary>Whether colour blending is off for the draws of truly opaque surfaces.</summary>
    bool blendOff;

    /// <summary>Within the opaque pass: 1 draws only the truly opaque parts, 2 only the others; 0 draws all.</summary>
    int opaqueSplit;

    /// <summary>
    /// Colour blending off for a surface that is opaque through and through (material colour, texture and vertex
    /// colours all at full alpha): it would blend with nothing and only cost a read of the target per pixel.
    /// Pending batched drawing goes out first under the state it was made for.
    /// </summary>
    void SetBlendOff(bool off)
    {
        if (off == blendOff) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (off) RL.Rlgl.DisableColorBlend();
        else RL.Rlgl.EnableColorBlend();
        blendOff = off;
    }

    static bool OpaqueTexture(Texture? t) => t switch
    {
        null => true,
        Texture2D t2 => !EngineObject.IsAlive(t2) || t2.AllOpaque,
        _ => false,
    };

    GpuMesh Gpu(Mesh mesh)
    {
        if (mesh.gpu is GpuMesh g && g.Generation == Generation && g.Version == mesh.version) return g;
        if (mesh.gpu is GpuMesh same && same.Generation == Generation && mesh.dynamic && same.Topology == mesh.topologyVersion
            && same.VertexCount == mesh.vertexCount && mesh.vertexCount <= ushort.MaxValue)
        {
            // A deforming mesh: only positions and normals are sent again, into the buffers it already has.
            UpdateInPlace(same, mesh);
            return same;
        }
        if (mesh.gpu is GpuMesh old)
        {
            if (old.Generation == Generation)
            {
                foreach (var part in old.Parts)
                    if (part.VaoId != 0) RL.Raylib.UnloadMesh(part);
                Freed(GpuObjectKind.Mesh);
            }
            else FreeStale(old);
        }
        g = Upload(mesh);
        mesh.gpu = g;
        Made(GpuObjectKind.Mesh);
        GpuObjects.Unexpect(GpuObjectKind.Mesh, ref mesh.expected);
        return g;
    }

    // positions or normals of a part's own vertices, gathered for its buffers
    Vector3[] partScratch = [];

    void UpdateInPlace(GpuMesh g, Mesh mesh)
    {
        var v = mesh.VerticesRaw;
        var n = mesh.NormalsRaw;
        bool normals = n.Length == v.Length;
        fixed (Vector3* pv = v)
        fixed (Vector3* pn = n)
        {
            for (int s = 0; s < g.Parts.Length; s++)
            {
                var part = g.Parts[s];
                if (part.VaoId == 0) continue;
                if (g.PartVertices[s] is not { } own)
                {
                    RL.Raylib.UpdateMeshBuffer(part, RL.Mesh.VboIdIndexVertices, pv, v.Length * 12, 0);
                    if (normals) RL.Raylib.UpdateMeshBuffer(part, RL.Mesh.VboIdIndexNormals, pn, n.Length * 12, 0);
                    continue;
                }
                if (partScratch.Length < own.Length) partScratch = new Vector3[own.Length];
                fixed (Vector3* scratch = partScratch)
                {
                    for (int i = 0; i < own.Length; i++) partScratch[i] = v[own[i]];
                    RL.Raylib.UpdateMeshBuffer(part, RL.Mesh.VboIdIndexVertices, scratch, own.Length * 12, 0);
                    if (!normals) continue;
                    for (int i = 0; i < own.Length; i++) partScratch[i] = n[own[i]];
                    RL.Raylib.UpdateMeshBuffer(part, RL.Mesh.VboIdIndexNormals, scratch, own.Length * 12, 0);
                }
            }
        }
        g.Version = mesh.version;
    }

    /// <summary>
    /// The vertices a sub-mesh's triangles use, in the mesh's order, and its indices into them; null when it uses
    /// every vertex. A part with only its own vertices costs the rasterizer's vertex stage only those.
    /// </summary>
    static int[]? OwnVertices(int[] tris, int vertexCount, int[] newIndex)
    {
        Array.Fill(newIndex, -1, 0, vertexCount);
        int used = 0;
        foreach (int t in tris)
            if ((uint)t < (uint)vertexCount && newIndex[t] < 0) { newIndex[t] = 0; used++; }
        if (used == vertexCount || used == 0) return null;
        var own = new int[used];
        for (int i = 0, k = 0; i < vertexCount; i++)
            if (newIndex[i] == 0) { newIndex[i] = k; own[k++] = i; }
        return own;
    }

    GpuMesh Upload(Mesh mesh)
    {
        var v = mesh.VerticesRaw;
        var n = mesh.NormalsRaw;
        var uv = mesh.UvRaw;
        var col = mesh.ColorsRaw;
        var subs = mesh.SubMeshesRaw;
        bool indexed = v.Length <= ushort.MaxValue;
        var g = new GpuMesh { Version = mesh.version, Topology = mesh.topologyVersion, VertexCount = v.Length, Generation = Generation, Parts = new RL.Mesh[subs.Count], PartVertices = new int[]?[subs.Count] };
        // one mesh vertex's index in the part being uploaded
        int[] newIndex = indexed && subs.Count > 1 ? new int[v.Length] : [];
        for (int s = 0; s < subs.Count; s++)
        {
            var tris = subs[s];
            if (tris.Length == 0 || v.Length == 0) continue;
            var own = newIndex.Length > 0 ? OwnVertices(tris, v.Length, newIndex) : null;
            g.PartVertices[s] = own;
            int count = own?.Length ?? (indexed ? v.Length : tris.Length);
            var rm = new RL.Mesh
            {
                VertexCount = count,
                TriangleCount = tris.Length / 3,
                Vertices = (float*)RL.Raylib.MemAlloc((uint)(count * 12)),
                Normals = (float*)RL.Raylib.MemAlloc((uint)(count * 12)),
                TexCoords = (float*)RL.Raylib.MemAlloc((uint)(count * 8)),
                Colors = (byte*)RL.Raylib.MemAlloc((uint)(count * 4)),
            };
            for (int i = 0; i < count; i++)
            {
                // Non-indexed meshes are expanded with each triangle's order already reversed.
                int src = own is not null ? own[i] : indexed ? i : tris[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
                var pos = v[src];
                rm.Vertices[i * 3] = pos.x; rm.Vertices[i * 3 + 1] = pos.y; rm.Vertices[i * 3 + 2] = pos.z;
                var nn = src < n.Length ? n[src] : Vector3.up;
                rm.Normals[i * 3] = nn.x; rm.Normals[i * 3 + 1] = nn.y; rm.Normals[i * 3 + 2] = nn.z;
                var t = src < uv.Length ? uv[src] : Vector2.zero;
                rm.TexCoords[i * 2] = t.x; rm.TexCoords[i * 2 + 1] = t.y;
                Color32 c = src < col.Length ? col[src] : new Color32(255, 255, 255, 255);
                rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
            }
            if (indexed)
            {
                rm.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(tris.Length * 2));
                for (int i = 0; i < tris.Length; i += 3)
                {
                    rm.Indices[i] = (ushort)Local(tris[i]);
                    rm.Indices[i + 1] = (ushort)Local(tris[i + 2]);
                    rm.Indices[i + 2] = (ushort)Local(tris[i + 1]);
                }
            }
            RL.Raylib.UploadMesh(ref rm, mesh.dynamic);
            // The GPU holds the data now; raylib only needs the index pointer to know the mesh is indexed.
            RL.Raylib.MemFree(rm.Vertices); rm.Vertices = null;
            RL.Raylib.MemFree(rm.Normals); rm.Normals = null;
            RL.Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
            RL.Raylib.MemFree(rm.Colors); rm.Colors = null;
            g.Parts[s] = rm;

            int Local(int t) => own is null || (uint)t >= (uint)newIndex.Length ? t : newIndex[t];
        }
        return g;
    }

    // ---------------------------------------------------------------- textures and targets

    internal RL.Texture2D TextureOf(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t when EngineObject.IsAlive(t):
                EnsureTexture(t);
                return new RL.Texture2D { Id = t.glId, Width = t.width, Height = t.height, Mipmaps = 1, Format = t.IsFloat ? RL.PixelFormat.UncompressedR32G32B32A32 : RL.PixelFormat.UncompressedR8G8B8A8 };
            case RenderTexture r when EngineObject.IsAlive(r):
                EnsureTarget(r);
                if (pendingCopies.Count > 0 && HasPendingCopy(r)) ApplyCanvasCopies();
                return ColorOf(r);
            case WebCamTexture c when EngineObject.IsAlive(c) && c.Frame is { } picture:
                return TextureOf(picture);
            default:
                return new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    void EnsureTexture(Texture2D t)
    {
        var fmt = t.IsFloat ? RL.PixelFormat.UncompressedR32G32B32A32 : RL.PixelFormat.UncompressedR8G8B8A8;
        if (t.glId != 0 && t.glGeneration == Generation && (t.glWidth != t.width || t.glHeight != t.height))
        {
            // Resized since the upload: the old storage cannot take the new pixels.
            RL.Rlgl.UnloadTexture(t.glId);
            t.glId = 0;
            Freed(GpuObjectKind.Texture);
        }
        bool fresh = t.glId == 0 || t.glGeneration != Generation;
        if (!fresh && t.glVersion == t.appliedVersion && t.glSamplerVersion == t.samplerVersion) return;
        if (fresh || t.glVersion != t.appliedVersion)
        {
            void* data;
            GCHandle pin = t.IsFloat ? GCHandle.Alloc(t.PixelsFloatRaw!, GCHandleType.Pinned) : GCHandle.Alloc(t.Pixels32Raw, GCHandleType.Pinned);
            try
            {
                data = (void*)pin.AddrOfPinnedObject();
                if (fresh)
                {
                    t.glId = RL.Rlgl.LoadTexture(data, t.width, t.height, fmt, 1);
                    t.glGeneration = Generation;
                    t.glWidth = t.width;
                    t.glHeight = t.height;
                    t.glSamplerVersion = -1;
                    Made(GpuObjectKind.Texture);
                    GpuObjects.Unexpect(GpuObjectKind.Texture, ref t.gpu.expected);
                }
                else RL.Rlgl.UpdateTexture(t.glId, 0, 0, t.width, t.height, fmt, data);
            }
            finally { pin.Free(); }
            t.glVersion = t.appliedVersion;
            t.uploadCount++;
        }
        if (t.glSamplerVersion != t.samplerVersion)
        {
            Sampler(new RL.Texture2D { Id = t.glId, Width = t.width, Height = t.height, Mipmaps = 1, Format = fmt }, t);
            t.glSamplerVersion = t.samplerVersion;
        }
    }

    static void Sampler(RL.Texture2D tex, Texture t)
    {
        RL.Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(tex, t.wrapMode switch
        {
            TextureWrapMode.Clamp => RL.TextureWrap.Clamp,
            TextureWrapMode.Mirror => RL.TextureWrap.MirrorRepeat,
            _ => RL.TextureWrap.Repeat,
        });
        // after the wrap, which resets it here; a texture never made anisotropic keeps the GL default, so a GPU
        // without the extension is not asked
        int aniso = t.filterMode == FilterMode.Point ? 1 : Math.Min(t.anisoLevel, (int)MaxAnisotropy);
        if (aniso > 1 || t.glAnisoLevel > 1)
        {
            RL.Rlgl.TextureParameters(tex.Id, RlTextureFilterAnisotropic, Math.Max(1, aniso));
            t.glAnisoLevel = aniso;
        }
    }

    static RL.PixelFormat TargetFormat(RenderTexture r) => r.isHdr ? RL.PixelFormat.UncompressedR16G16B16A16 : RL.PixelFormat.UncompressedR8G8B8A8;

    static RL.Texture2D ColorOf(RenderTexture r) =>
        new() { Id = r.colorId, Width = r.width, Height = r.height, Mipmaps = 1, Format = TargetFormat(r) };

    static RL.RenderTexture2D TargetOf(RenderTexture r) => new()
    {
        Id = r.fbo,
        Texture = ColorOf(r),
        Depth = new RL.Texture2D { Id = r.depthId, Width = r.width, Height = r.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayscale },
    };

    public bool EnsureTarget(RenderTexture r)
    {
        if (r.fbo != 0 && r.glGeneration == Generation)
        {
            if (r.glSamplerVersion != r.samplerVersion) { Sampler(ColorOf(r), r); r.glSamplerVersion = r.samplerVersion; }
            return true;
        }
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) { Debug.LogError("Could not create a render target."); return false; }
        RL.Rlgl.EnableFramebuffer(fbo);
        uint color = RL.Rlgl.LoadTexture(null, r.width, r.height, TargetFormat(r), 1);
        uint depth = RL.Rlgl.LoadTextureDepth(r.width, r.height, true);
        RL.Rlgl.FramebufferAttach(fbo, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = RL.Rlgl.FramebufferComplete(fbo);
        RL.Rlgl.DisableFramebuffer();
        if (!ok) Debug.LogError($"Render target {r.width}x{r.height} {r.format} is incomplete.");
        r.fbo = fbo; r.colorId = color; r.depthId = depth;
        r.glGeneration = Generation;
        Made(GpuObjectKind.RenderTarget);
        GpuObjects.Unexpect(GpuObjectKind.RenderTarget, ref r.expected);
        Sampler(ColorOf(r), r);
        r.glSamplerVersion = r.samplerVersion;
        return ok;
    }

    [DllImport("libGL.so.1")] static extern void glReadPixels(int x, int y, int w, int h, uint format, uint type, void* data);
    [DllImport("libGL.so.1")] static extern void glPixelStorei(uint pname, int param);

    /// <summary>The one readback buffer of the engine, grown on demand and reused.</summary>
    byte[] readback = [];
    const uint GL_PACK_ALIGNMENT = 0x0D05;

    /// <summary>
    /// The pixels of a target (null: the window) as RGBA bytes, rows from the bottom, in the engine's one
    /// reused buffer: valid until the next readback. The window's alpha reads as 255.
    /// </summary>
    public bool ReadTargetBytes(RenderTexture? r, out int width, out int height, out byte[] rgba)
    {
        rgba = readback;
        width = height = 0;
        uint fbo = 0;
        if (r is null) { width = RL.Raylib.GetRenderWidth(); height = RL.Raylib.GetRenderHeight(); }
        else
        {
            if (!EnsureTarget(r)) return false;
            width = r.width; height = r.height; fbo = r.fbo;
        }
        if (width <= 0 || height <= 0) return false;
        if (r is not null && pendingCopies.Count > 0 && HasPendingCopy(r)) ApplyCanvasCopies();
        int need = width * height * 4;
        if (readback.Length < need) readback = GC.AllocateUninitializedArray<byte>(need);
        rgba = readback;
        RL.Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(GL_READ_FRAMEBUFFER, fbo);
        glPixelStorei(GL_PACK_ALIGNMENT, 4);
        fixed (byte* d = readback) glReadPixels(0, 0, width, height, GL_RGBA, GL_UNSIGNED_BYTE, d);
        glBindFramebuffer(GL_READ_FRAMEBUFFER, inPass && passTarget is { fbo: var current } ? current : 0u);
        if (r is null)
            for (int i = 3; i < need; i += 4) readback[i] = 255;
        return true;
    }

    /// <summary>The pixels of a high-range target as floats, rows from the bottom (for float textures only).</summary>
    public (int W, int H, Color[] Pixels)? ReadTargetFloat(RenderTexture r)
    {
        if (!EnsureTarget(r)) return null;
        RL.Rlgl.DrawRenderBatchActive();
        var data = RL.Rlgl.ReadTexturePixels(r.colorId, r.width, r.height, TargetFormat(r));
        if (data == null) return null;
        try
        {
            var px = new Color[r.width * r.height];
            var h = (Half*)data;
            for (int i = 0; i < px.Length; i++) px[i] = new Color((float)h[i * 4], (float)h[i * 4 + 1], (float)h[i * 4 + 2], (float)h[i * 4 + 3]);
            return (r.width, r.height, px);
        }
        finally { RL.Raylib.MemFree(data); }
    }

    // ---------------------------------------------------------------- passes

    void BeginPass(RenderTexture? target, Rect viewport, Matrix4x4 view, Matrix4x4 proj)
    {
        if (target is not null && EnsureTarget(target)) RL.Raylib.BeginTextureMode(TargetOf(target));
        else target = null;
        inPass = true;
        passTarget = target;
        passViewport = viewport;
        passView = view;
        passProj = proj;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        LoadMatrix(proj);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        LoadMatrix(view);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.Viewport((int)viewport.x, (int)viewport.y, (int)viewport.width, (int)viewport.height);
    }

    void EndPass()
    {
        if (!inPass) return;
        SetBlendOff(false);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
        if (passTarget is not null) RL.Raylib.EndTextureMode();
        else RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        inPass = false;
        passTarget = null;
    }

    void SetViewProjection(Matrix4x4 view, Matrix4x4 proj)
    {
        RL.Rlgl.DrawRenderBatchActive();
        passView = view;
        passProj = proj;
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        LoadMatrix(proj);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        LoadMatrix(view);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    static bool glClearMissing;

    void Clear(bool color, bool depth, Color background)
    {
        if (!color && !depth) return;
        RL.Rlgl.DrawRenderBatchActive();
        var vp = passViewport;
        int tw = passTarget?.width ?? RL.Raylib.GetRenderWidth(), th = passTarget?.height ?? RL.Raylib.GetRenderHeight();
        bool partial = vp.x > 0 || vp.y > 0 || vp.width < tw || vp.height < th;
        if (partial)
        {
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        }
        // The window itself is opaque: its pixels keep full alpha whatever the background says.
        if (passTarget is null) background.a = 1f;
        var c = ToRaylib(background);
        RL.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (color && depth) RL.Rlgl.ClearScreenBuffers();
        else
        {
            if (!glClearMissing)
            {
                try { GlClear(color ? 0x4000u : 0x0100u); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glClearMissing = true; }
            }
            if (glClearMissing) RL.Rlgl.ClearScreenBuffers();
        }
        if (partial) RL.Rlgl.DisableScissorTest();
    }

    // ---------------------------------------------------------------- cameras

    /// <summary>Draws every enabled camera: those with a target texture first, then the window's, each group by depth.</summary>
    public void RenderCameras()
    {
        cameraOrder.Clear();
        for (int i = 0; i < RenderWorld.Cameras.Count; i++)
            if (RenderWorld.Cameras[i].isActiveAndEnabled) cameraOrder.Add((RenderWorld.Cameras[i], i));
        cameraOrder.Sort(static (a, b) =>
        {
            int ta = a.C.targetTexture is null ? 1 : 0, tb = b.C.targetTexture is null ? 1 : 0;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.C.depth.CompareTo(b.C.depth);
            return d != 0 ? d : a.I.CompareTo(b.I);
        });
        foreach (var (cam, _) in cameraOrder) RenderCamera(cam);
    }

    public void RenderCamera(Camera cam)
    {
        EndPass();
        Camera.RaisePreCull(cam);
        var previousCamera = redirectedCamera;
        var previousTarget = redirectedTarget;
        Camera.current = cam;
        passCamera = cam;
        var effects = ImageEffectsOf(cam);
        try
        {
            if (effects is not null)
            {
                // The scene goes into the source texture; the effects take it from there to the camera's target.
                redirectedCamera = cam;
                redirectedTarget = cam.EffectTexture(ref cam.effectSource);
            }
            else redirectedCamera = null;
            BeginPass(CameraTargetOf(cam), ViewportOf(cam), cam.worldToCameraMatrix, cam.projectionMatrix);
            switch (cam.clearFlags)
            {
                case CameraClearFlags.Skybox:
                    Clear(true, true, cam.backgroundColor);
                    break;
                case CameraClearFlags.SolidColor:
                    Clear(true, true, cam.backgroundColor);
                    break;
                case CameraClearFlags.Depth:
                    Clear(false, true, cam.backgroundColor);
                    break;
            }
            SetLights();
            RunBuffers(cam, CameraEvent.BeforeForwardOpaque);

            var camPos = cam.transform.position;
            var forward = cam.transform.forward;
            var planes = Frustum(passProj * passView);
            visible.Clear();
            blended.Clear();
            foreach (var r in RenderWorld.Renderers)
            {
                if (!r.isActiveAndEnabled || !cam.Sees(r.sceneObject.layer)) continue;
                // Skinned shapes are not culled: their bounds would cost a full deformation.
                float distance = 0f;
                if (r is not SkinnedMeshRenderer)
                {
                    var b = r.bounds;
                    if (!InFrustum(planes, b)) continue;
                    distance = Vector3.Dot(b.center - camPos, forward);
                }
                visible.Add((r, distance));
                if (HasBlended(r)) blended.Add((r, distance));
            }
            // Opaque surfaces front to back, so hidden pixels fail the depth test early.
            visible.Sort(static (a, b) => a.R.sortingOrder != b.R.sortingOrder ? a.R.sortingOrder.CompareTo(b.R.sortingOrder) : a.D.CompareTo(b.D));
            // Surfaces opaque through and through first, unblended; then the sky where none was drawn; then the
            // rest of the opaque queue (see-through parts, lines), which blends with what lies behind it, sky included.
            opaqueSplit = 1;
            foreach (var (r, _) in visible)
                if (r is MeshRenderer or SkinnedMeshRenderer) r.Draw(this, cam, false);
            opaqueSplit = 0;
            SetBlendOff(false);
            if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(cam);
            opaqueSplit = 2;
            foreach (var (r, _) in visible) r.Draw(this, cam, false);
            opaqueSplit = 0;
            RunBuffers(cam, CameraEvent.AfterForwardOpaque);
            RunBuffers(cam, CameraEvent.BeforeForwardAlpha);

            blended.Sort(static (a, b) => a.R.sortingOrder != b.R.sortingOrder ? a.R.sortingOrder.CompareTo(b.R.sortingOrder) : b.D.CompareTo(a.D));
            RL.Rlgl.DisableDepthMask();
            foreach (var (r, _) in blended) r.Draw(this, cam, true);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();

            RunBuffers(cam, CameraEvent.AfterForwardAlpha);
            RunBuffers(cam, CameraEvent.BeforeImageEffects);
            if (effects is not null)
            {
                EndPass();
                var source = redirectedTarget!;
                redirectedCamera = null;
                RunImageEffects(cam, effects, source);
                BeginPass(cam.targetTexture, cam.pixelRect, cam.worldToCameraMatrix, cam.projectionMatrix);
            }
            RunBuffers(cam, CameraEvent.AfterImageEffects);
            RunBuffers(cam, CameraEvent.AfterEverything);
        }
        finally
        {
            opaqueSplit = 0;
            EndPass();
            Camera.current = null;
            passCamera = null;
            redirectedCamera = previousCamera;
            redirectedTarget = previousTarget;
        }
        Camera.RaisePostRender(cam);
    }

    // ---------------------------------------------------------------- image effects

    /// <summary>The camera's target as its draws see it: the effects' source while the scene is drawn for them.</summary>
    RenderTexture? CameraTargetOf(Camera cam) => ReferenceEquals(cam, redirectedCamera) ? redirectedTarget : cam.targetTexture;

    Rect ViewportOf(Camera cam) =>
        ReferenceEquals(cam, redirectedCamera) ? new Rect(0, 0, redirectedTarget!.width, redirectedTarget.height) : cam.pixelRect;

    static MethodInfo? FindRenderImage(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
        {
            var m = x.GetMethod("OnRenderImage", flags, [typeof(RenderTexture), typeof(RenderTexture)]);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    /// <summary>An enabled behaviour on the camera's object post-processes its picture.</summary>
    internal static bool HasImageEffects(Camera cam)
    {
        foreach (var c in cam.sceneObject.components)
            if (c is Behaviour { isActiveAndEnabled: true } b && renderImageHooks.Get(b.GetType()).Value is not null) return true;
        return false;
    }

    /// <summary>The enabled behaviours on the camera's object that post-process its picture, in component order; null when none.</summary>
    static List<(Behaviour B, MethodInfo M)>? ImageEffectsOf(Camera cam)
    {
        List<(Behaviour, MethodInfo)>? found = null;
        foreach (var c in cam.sceneObject.components)
            if (c is Behaviour { isActiveAndEnabled: true } b && renderImageHooks.Get(b.GetType()).Value is { } m)
                (found ??= []).Add((b, m));
        return found;
    }

    /// <summary>
    /// Calls OnRenderImage(source, destination) on each effect in turn: each reads the previous one's result, the
    /// last writes the camera's target (null: the window, within the camera's viewport). An effect that draws
    /// nothing leaves its destination as it was.
    /// </summary>
    void RunImageEffects(Camera cam, List<(Behaviour B, MethodInfo M)> effects, RenderTexture source)
    {
        var from = source;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var to = last ? cam.targetTexture : ReferenceEquals(from, source) ? cam.EffectTexture(ref cam.effectScratch) : source;
            try { effects[i].M.Invoke(effects[i].B, BindingFlags.DoNotWrapExceptions, null, [from, to], null); }
            catch (Exception e) { Debug.LogException(e); }
            EndPass();
            if (to is null) break;
            from = to;
        }
    }

    /// <summary>The linked program of an image-effect shader, or null for the plain copy.</summary>
    RL.Shader? EffectProgram(Shader? shader)
    {
        if (!EngineObject.IsAlive(shader) || !EffectSources.TryGetValue(shader!.name, out var fragment)) return null;
        if (shader.gpu is RL.Shader p && shader.glGeneration == Generation) return p;
        var program = RL.Raylib.LoadShaderFromMemory(null, fragment);
        if (program.Id == 0 || program.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"The image effect '{shader.name}' could not be compiled.");
            return null;
        }
        shader.gpu = program;
        shader.glGeneration = Generation;
        Made(GpuObjectKind.Program);
        return program;
    }

    /// <summary>Fragment programs of the built-in image-effect shaders, for raylib's textured-quad vertex stage.</summary>
    static readonly Dictionary<string, string> EffectSources = new(StringComparer.Ordinal)
    {
        [Shader.InvertName] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord);
                finalColor = vec4(vec3(1.0) - c.rgb, c.a) * colDiffuse;
            }
            """,
        [Shader.FlipVertical] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                finalColor = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * colDiffuse;
            }
            """,
    };

    static bool HasBlended(Renderer r)
    {
        foreach (var m in r.MaterialsRaw)
            if (m is not null && m.renderQueue >= 2500) return true;
        return false;
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    struct FrustumPlanes
    {
        Vector4 plane;
    }

    /// <summary>The six clip planes of a view-projection matrix, as (normal, offset) with normals pointing inside.</summary>
    static FrustumPlanes Frustum(Matrix4x4 m)
    {
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        var planes = new FrustumPlanes();
        (planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]) = (r3 + r0, r3 - r0, r3 + r1, r3 - r1, r3 + r2, r3 - r2);
        return planes;
    }

    static bool InFrustum(in FrustumPlanes planes, Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        foreach (var p in planes)
        {
            // The box corner furthest along the plane normal decides.
            float d = p.x * c.x + p.y * c.y + p.z * c.z + p.w + Math.Abs(p.x) * e.x + Math.Abs(p.y) * e.y + Math.Abs(p.z) * e.z;
            if (d < 0f) return false;
        }
        return true;
    }

    void RunBuffers(Camera cam, CameraEvent evt)
    {
        var list = cam.BuffersAt(evt);
        if (list is null) return;
        // a copy, as a buffer's run may change the list; pooled so a frame allocates nothing
        int n = list.Count;
        var copy = System.Buffers.ArrayPool<CommandBuffer>.Shared.Rent(n);
        list.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++) Execute(copy[i], cam);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<CommandBuffer>.Shared.Return(copy);
        }
    }

    readonly SN.Vector4[] lightPosSet = new SN.Vector4[MaxLights];
    readonly SN.Vector4[] lightColorSet = new SN.Vector4[MaxLights];

    void SetLights()
    {
        int n = 0;
        // Directional lights first, then the others.
        for (int pass = 0; pass < 2; pass++)
            foreach (var l in RenderWorld.Lights)
            {
                bool dirFirst = pass == 0;
                if (n == MaxLights) break;
                if (!l.isActiveAndEnabled || (l.type == LightType.Directional) != dirFirst) continue;
                var c = l.color * l.intensity;
                if (dirFirst)
                {
                    var d = l.transform.forward;
                    lightPos[n] = new SN.Vector4(d.x, d.y, d.z, 0f);
                    lightColor[n] = new SN.Vector4(c.r, c.g, c.b, 0f);
                }
                else
                {
                    var p = l.transform.position;
                    lightPos[n] = new SN.Vector4(p.x, p.y, p.z, 1f);
                    lightColor[n] = new SN.Vector4(c.r, c.g, c.b, l.range);
                }
                n++;
            }
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        var ambient = new SN.Vector3(amb.r, amb.g, amb.b);
        // Lights that stand as they did are not sent to the programs again.
        if (lightsVersion != 0 && n == lightCount && ambient == ambientLight
            && lightPos.AsSpan(0, n).SequenceEqual(lightPosSet.AsSpan(0, n)) && lightColor.AsSpan(0, n).SequenceEqual(lightColorSet.AsSpan(0, n)))
            return;
        lightPos.AsSpan(0, n).CopyTo(lightPosSet);
        lightColor.AsSpan(0, n).CopyTo(lightColorSet);
        (ambientLight, lightCount) = (ambient, n);
        int dir = 0;
        while (dir < n && lightPos[dir].W == 0f) dir++;
        (dirLights, pointLights) = (dir, n - dir);
        // The lit program for this set of lights gets its values when it first draws in the pass.
        lightsVersion++;
        Array.Clear(lit);
    }

    SurfaceProgram LitProgram(SurfaceInputs inputs)
    {
        if (lit[(int)inputs] is { } known) return known;
        if (lightsVersion == 0) SetLights();
        if (!litPrograms.TryGetValue((dirLights, pointLights, inputs), out var p))
            litPrograms[(dirLights, pointLights, inputs)] = p = LoadSurfaceProgram(true, dirLights, pointLights, inputs);
        return lit[(int)inputs] = p;
    }

    SurfaceProgram UnlitProgram(SurfaceInputs inputs) => unlitForms[(int)inputs] ??= LoadSurfaceProgram(false, 0, 0, inputs);

    SurfaceProgram LoadSurfaceProgram(bool isLit, int dir, int point, SurfaceInputs inputs)
    {
        string defines = (isLit ? $"#define LIT\n#define DIR_LIGHTS {dir}\n#define POINT_LIGHTS {point}\n" : "")
            + ((inputs & SurfaceInputs.Texture) != 0 ? "#define TEXTURED\n" : "")
            + ((inputs & SurfaceInputs.VertexColor) != 0 ? "#define VERTEX_COLOR\n" : "");
        var shader = RL.Raylib.LoadShaderFromMemory(VertexSource.Replace("#version 330\n", "#version 330\n" + defines),
            FragmentSource.Replace("#version 330\n", "#version 330\n" + defines));
        // The device's surface programs count as one object made with the device (the others come with the
        // first surface drawn with them and go with the device), so asset accounting sees no change from them.
        if (!isLit && inputs == SurfaceInputs.All) Made(GpuObjectKind.Program);
        return new SurfaceProgram
        {
            Shader = shader,
            LocEmission = RL.Raylib.GetShaderLocation(shader, "emission"),
            LocAmbient = RL.Raylib.GetShaderLocation(shader, "ambient"),
            LocLightPos = RL.Raylib.GetShaderLocation(shader, "lightPos"),
            LocLightColor = RL.Raylib.GetShaderLocation(shader, "lightColor"),
        };
    }

    void UploadLights(SurfaceProgram p)
    {
        if (p.LightsSet == lightsVersion) return;
        p.LightsSet = lightsVersion;
        var ambient = ambientLight;
        RL.Raylib.SetShaderValue(p.Shader, p.LocAmbient, &ambient, RL.ShaderUniformDataType.Vec3);
        fixed (SN.Vector4* l = lightPos) RL.Raylib.SetShaderValueV(p.Shader, p.LocLightPos, l, RL.ShaderUniformDataType.Vec4, MaxLights);
        fixed (SN.Vector4* l = lightColor) RL.Raylib.SetShaderValueV(p.Shader, p.LocLightColor, l, RL.ShaderUniformDataType.Vec4, MaxLights);
    }

    // ---------------------------------------------------------------- drawing

    struct Surface
    {
        public Color Color;
        public Texture? Texture;
        public Color Emission;
        public bool Lit;
    }

    static Surface Resolve(Material mat, MaterialPropertyBlock? block)
    {
        var p = mat.props;
        Color color = block is not null && block.HasColor("_Color") ? block.GetColor("_Color")
            : p.HasColor("_Color") || p.HasVector("_Color") ? p.GetColor("_Color")
            : block is not null && block.HasColor("_TintColor") ? block.GetColor("_TintColor")
            : p.HasColor("_TintColor") ? p.GetColor("_TintColor") : Color.white;
        Texture? tex = block is not null && block.HasTexture("_MainTex") ? block.GetTexture("_MainTex")
            : p.GetTexture("_MainTex");
        Color emission = default;
        if (mat.IsKeywordEnabled("_EMISSION"))
            emission = block is not null && block.HasColor("_EmissionColor") ? block.GetColor("_EmissionColor") : p.GetColor("_EmissionColor");
        return new Surface { Color = color, Texture = tex, Emission = emission, Lit = mat.shader.isLit };
    }

    public void DrawMeshWithMaterials(Mesh mesh, Matrix4x4 model, Material?[] mats, MaterialPropertyBlock? block, bool transparentPass, Camera? _)
    {
        if (!EngineObject.IsAlive(mesh)) return;
        var g = Gpu(mesh);
        for (int i = 0; i < g.Parts.Length && i < mats.Length; i++)
        {
            var mat = mats[i];
            if (!EngineObject.IsAlive(mat) || g.Parts[i].VertexCount == 0) continue;
            if (mat!.renderQueue >= 2500 != transparentPass) continue;
            DrawPart(g.Parts[i], mat, block, model, mesh, g);
        }
    }

    void DrawPart(RL.Mesh part, Material mat, MaterialPropertyBlock? block, Matrix4x4 model, Mesh mesh, GpuMesh g)
    {
        var s = Resolve(mat, block);
        bool solid = mat.renderQueue < 2500 && s.Color.a >= 1f && OpaqueTexture(s.Texture) && OpaqueColors(mesh, g);
        if (opaqueSplit == 1 && !solid || opaqueSplit == 2 && solid) return;
        SetBlendOff(solid);
        drawMaterial.Maps[0].Color = ToRaylib(s.Color);
        var texture = TextureOf(s.Texture);
        drawMaterial.Maps[0].Texture = texture;
        var inputs = (texture.Id != RL.Rlgl.GetTextureIdDefault() ? SurfaceInputs.Texture : SurfaceInputs.None)
            | (WhiteColors(mesh, g) ? SurfaceInputs.None : SurfaceInputs.VertexColor);
        var e = new SN.Vector4(s.Emission.r, s.Emission.g, s.Emission.b, 0f);
        var p = s.Lit ? LitProgram(inputs) : UnlitProgram(inputs);
        if (s.Lit) UploadLights(p);
        // Uniforms that did not change since this program's last draw are not sent again.
        if (p.Emission != e)
        {
            p.Emission = e;
            RL.Raylib.SetShaderValue(p.Shader, p.LocEmission, &e, RL.ShaderUniformDataType.Vec4);
        }
        drawMaterial.Shader = p.Shader;
        RL.Raylib.DrawMesh(part, drawMaterial, ToRaylib(model));
    }

    // ---------------------------------------------------------------- command buffers

    public void Execute(CommandBuffer cb, Camera? cam)
    {
        bool ownPass = !inPass;
        if (ownPass)
            BeginPass(null, new Rect(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight()), Matrix4x4.identity, Matrix4x4.identity);
        try
        {
            // by index: an enumerator over the read-only list would be allocated for every run
            var commands = cb.Commands;
            for (int c = 0; c < commands.Count; c++)
            {
                switch (commands[c])
                {
                    case CommandBuffer.SetTarget st:
                        Retarget(Target(st.Target, cam), cam);
                        break;
                    case CommandBuffer.ClearTarget ct:
                        Clear(ct.Color, ct.Depth, ct.Background);
                        break;
                    case CommandBuffer.DrawMeshCmd dm:
                        if (!EngineObject.IsAlive(dm.Mesh) || !EngineObject.IsAlive(dm.Material) || dm.Mesh.vertexCount == 0) break;
                        var g = Gpu(dm.Mesh);
                        if ((uint)dm.Submesh < (uint)g.Parts.Length && g.Parts[dm.Submesh].VertexCount > 0)
                            DrawPart(g.Parts[dm.Submesh], dm.Material, dm.Properties, dm.Matrix, dm.Mesh, g);
                        break;
                    case CommandBuffer.SetTargetWithDepth sd:
                        RetargetWithDepth(Target(sd.Color, cam), Target(sd.Depth, cam), cam);
                        break;
                    case CommandBuffer.DrawInstancedCmd di:
                        DrawInstanced(di, cam);
                        break;
                    case CommandBuffer.BlitCmd b when b.Material?.shader.programSource is not null:
                        ProgramBlit(b.Source.Texture ?? passTarget, Target(b.Dest, cam), b.Material, cam);
                        break;
                    case CommandBuffer.BlitCmd b when b.Source.Texture is null && passTarget is null:
                        BlitWindow(cam, Target(b.Dest, cam));
                        break;
                    case CommandBuffer.BlitCmd b:
                        Blit(b.Source.Texture ?? passTarget, Target(b.Dest, cam), b.Material, cam);
                        break;
                    case CommandBuffer.GlobalTexture gt:
                        Shader.SetGlobalTexture(gt.Name, gt.Value.Texture ?? Target(gt.Value, cam));
                        break;
                    case CommandBuffer.GlobalColor gc:
                        Shader.SetGlobalColor(gc.Name, gc.Value);
                        break;
                    case CommandBuffer.GlobalFloat gf:
                        Shader.SetGlobalFloat(gf.Name, gf.Value);
                        break;
                    case CommandBuffer.ViewProjection vp:
                        SetViewProjection(vp.View, vp.Projection);
                        break;
                }
            }
        }
        finally
        {
            if (ownPass) EndPass();
        }
    }

    RenderTexture? Target(RenderTargetIdentifier id, Camera? cam) => id.Texture switch
    {
        RenderTexture r => r,
        _ => id.Builtin == BuiltinRenderTextureType.CurrentActive ? passTarget : cam is null ? null : CameraTargetOf(cam),
    };

    void Retarget(RenderTexture? target, Camera? cam)
    {
        var view = passView;
        var proj = passProj;
        EndPass();
        var vp = target is null
            ? cam is not null && CameraTargetOf(cam) is null ? ViewportOf(cam) : new Rect(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight())
            : cam is not null && target == CameraTargetOf(cam) ? ViewportOf(cam) : new Rect(0, 0, target.width, target.height);
        BeginPass(target, vp, view, proj);
    }

    void Blit(Texture? source, RenderTexture? dest, Material? mat, Camera? cam)
    {
        if (source is null || ReferenceEquals(source, dest)) return;
        var view = passView;
        var proj = passProj;
        EndPass();
        var src = TextureOf(source);
        var tint = mat is null ? Color.white : Resolve(mat, null).Color;
        var program = mat is null ? null : EffectProgram(mat.shader);
        int w = dest?.width ?? RL.Raylib.GetRenderWidth(), h = dest?.height ?? RL.Raylib.GetRenderHeight();
        // Into the camera's target only the camera's viewport is written.
        var area = cam is not null && dest == CameraTargetOf(cam) ? ViewportOf(cam) : new Rect(0, 0, w, h);
        if (dest is not null && EnsureTarget(dest)) RL.Raylib.BeginTextureMode(TargetOf(dest));
        if (program is { } p) RL.Raylib.BeginShaderMode(p);
        // A copy, not a blend: the source's alpha goes along with its colour.
        RL.Rlgl.DisableColorBlend();
        // Our textures keep their first row at the bottom; raylib's 2D space counts rows from the top.
        RL.Raylib.DrawTexturePro(src, new RL.Rectangle(0, 0, source.width, -source.height),
            new RL.Rectangle(area.x, h - area.y - area.height, area.width, area.height), SN.Vector2.Zero, 0f, ToRaylib(tint));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        if (program is not null) RL.Raylib.EndShaderMode();
        if (dest is not null) RL.Raylib.EndTextureMode();
        var vp = dest is null ? new Rect(0, 0, w, h) : new Rect(0, 0, dest.width, dest.height);
        if (cam is not null && dest == CameraTargetOf(cam)) vp = ViewportOf(cam);
        BeginPass(dest, vp, view, proj);
    }

    // ---------------------------------------------------------------- overlay and capture

    public void DrawLabels()
    {
        RL.Rlgl.DrawRenderBatchActive();
        foreach (var l in RenderWorld.Labels) fonts.Draw(l.Text, l.Rect, l.FontSize, ToRaylib(l.Color), l.Alignment);
        RL.Rlgl.DrawRenderBatchActive();
        RenderWorld.Labels.Clear();
    }

    public Vector2 MeasureText(string text, float size) => fonts.Measure(text, size);

    internal FontAtlas Fonts => fonts;

    /// <summary>Writes the queued window captures as PNG files.</summary>
    public void TakeScreenshots()
    {
        if (RenderWorld.ScreenshotRequests.Count == 0) return;
        var paths = RenderWorld.ScreenshotRequests.ToArray();
        RenderWorld.ScreenshotRequests.Clear();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            foreach (var path in paths)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    using var fs = File.Create(path);
                    new ImageWriter().WritePng(bytes, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
                    Debug.Log($"Screenshot saved to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"Could not save the screenshot to {path}: {e.Message}");
                }
            }
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    // ---------------------------------------------------------------- the program

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting runs in engine world space (the model matrix is the engine's); directional lights have w = 0.
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        out vec4 finalColor;
        #ifdef LIT
        uniform vec3 ambient;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        #endif
        void main()
        {
            // the same products, in the same order, as texture × colour × vertex colour
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            base = texture(texture0, fragTexCoord) * colDiffuse;
        #endif
        #ifdef VERTEX_COLOR
            base = base * fragColor;
        #endif
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            // Directional lights first (w = 0, the direction the light travels), then point lights.
            for (int i = 0; i < DIR_LIGHTS; i++)
                light += lightColor[i].rgb * max(dot(n, -lightPos[i].xyz), 0.0);
            for (int i = DIR_LIGHTS; i < DIR_LIGHTS + POINT_LIGHTS; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / lightColor[i].a, 0.0, 1.0);
                light += lightColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            rgb = base.rgb * light;
        #endif
            finalColor = vec4(rgb + emission.rgb, base.a);
        }
        """;
}
