/*
 * Runs shader programs supplied as source, by calling OpenGL directly beside raylib's batch
 * renderer. An instanced draw or a program blit fetches its linked program, binds uniforms by
 * name, applies the program's blend, depth and cull state, draws, and then puts back the state the
 * batch renderer expects. Compute buffers are uploaded when first needed, as vertex attributes or
 * as float textures, and again when their version changes. Programs, mesh arrays and shared-depth
 * framebuffers are cached, and programs, mesh arrays and buffers also carry a device generation,
 * because GL names mean nothing in a later context. Queued batch geometry has to be flushed before
 * direct GL calls change the state it would be drawn with.
 */
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// Program shaders for custom passes: instanced draws whose per-instance data comes from buffers (vertex attributes
/// and RGBA32F data textures), targets that share a camera's depth, and program blits.
/// </summary>
internal sealed unsafe partial class GraphicsDevice
{
    const string GlLib = "libGL.so.1";
    const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    const uint GL_DEPTH_ATTACHMENT = 0x8D00, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_COLOR_ATTACHMENT0 = 0x8CE0;
    const uint GL_DEPTH24_STENCIL8 = 0x88F0, GL_TEXTURE_2D = 0x0DE1, GL_DEPTH_BUFFER_BIT = 0x100, GL_NEAREST = 0x2600;
    const uint GL_ARRAY_BUFFER = 0x8892, GL_ELEMENT_ARRAY_BUFFER = 0x8893, GL_DYNAMIC_DRAW = 0x88E8, GL_STATIC_DRAW = 0x88E4;
    const uint GL_FLOAT = 0x1406, GL_UNSIGNED_INT = 0x1405, GL_UNSIGNED_SHORT = 0x1403, GL_TRIANGLES = 0x0004;
    const uint GL_BLEND = 0x0BE2, GL_CULL_FACE = 0x0B44, GL_DEPTH_TEST = 0x0B71, GL_FUNC_ADD = 0x8006;
    const uint GL_ACTIVE_UNIFORMS = 0x8B86, GL_ACTIVE_ATTRIBUTES = 0x8B89, GL_TEXTURE0 = 0x84C0;
    const uint GL_RGBA32F = 0x8814, GL_RGBA = 0x1908, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800;
    /// <summary>
    /// Type codes as glGetActiveUniform reports them; BindUniforms picks the setter by them. A
    /// uniform of a type not listed here is not set.
    /// </summary>
    const uint T_FLOAT = 0x1406, T_VEC2 = 0x8B50, T_VEC3 = 0x8B51, T_VEC4 = 0x8B52, T_INT = 0x1404, T_MAT4 = 0x8B5C, T_SAMPLER2D = 0x8B5E;
    const uint GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_LINEAR = 0x2601;
    const uint GL_TEXTURE_MAX_ANISOTROPY = 0x84FE, GL_MAX_TEXTURE_MAX_ANISOTROPY = 0x84FF;
    const int RlTextureFilterAnisotropic = 0x3000;
    /// <summary>
    /// Negative means not asked yet. Zero is a real answer (no extension), so it cannot serve as
    /// the unset mark.
    /// </summary>
    static float maxAnisotropy = -1f;

    /// <summary>The highest anisotropic filtering level the GPU offers; 0 without the extension.</summary>
    internal static float MaxAnisotropy
    {
        get
        {
            if (maxAnisotropy >= 0f) return maxAnisotropy;
            float v = 0f;
            // Errors left by earlier calls are drained first; otherwise one of them would be taken
            // below for a missing extension. Without the extension the query raises an error of
            // its own and the level becomes 0.
            while (glGetError() != 0) { }
            glGetFloatv(GL_MAX_TEXTURE_MAX_ANISOTROPY, &v);
            maxAnisotropy = glGetError() == 0 ? v : 0f;
            return maxAnisotropy;
        }
    }

    /// <summary>
    /// A blit whose source is a camera drawing into the window: its viewport of the window (the whole window
    /// without a camera) scaled over the whole of dest, a plain copy; the pass goes on in dest, as after a blit.
    /// </summary>
    void BlitWindow(Camera? cam, RenderTexture? dest)
    {
        // With no destination the source and target would both be the window, so nothing is copied
        // and the running pass stays as it is.
        if (dest is null || !EnsureTarget(dest)) return;
        // The matrices are taken before the pass ends, so that the pass begun in dest goes on with
        // the same view and projection.
        var view = passView;
        var proj = passProj;
        EndPass();
        // Geometry still queued in the batch has to be drawn before the copy, or the copied
        // picture would lack it.
        RL.Rlgl.DrawRenderBatchActive();
        var area = cam is not null ? ViewportOf(cam) : new Rect(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        // Position and size are each cut to whole pixels and then added: x 10.6 with width 100.6
        // copies columns 10 up to 110.
        int x = (int)area.x, y = (int)area.y;
        glBindFramebuffer(GL_READ_FRAMEBUFFER, 0);
        glBindFramebuffer(GL_DRAW_FRAMEBUFFER, dest.fbo);
        // Linear filtering is allowed because only colour is copied; GL refuses it for depth. Both
        // rectangles run the same way, so the picture is scaled but not mirrored.
        glBlitFramebuffer(x, y, x + (int)area.width, y + (int)area.height, 0, 0, dest.width, dest.height, GL_COLOR_BUFFER_BIT, GL_LINEAR);
        glBindFramebuffer(GL_FRAMEBUFFER, 0);
        BeginPass(dest, new Rect(0, 0, dest.width, dest.height), view, proj);
    }

    /// <summary>The anisotropic level the GPU copy of a texture samples with (0 before its upload).</summary>
    internal float AnisotropyOf(Texture2D t)
    {
        // A name from another generation may belong to a different texture in this context, so it
        // is not queried.
        if (t.glId == 0 || t.glGeneration != Generation) return 0f;
        float v = 0f;
        glBindTexture(GL_TEXTURE_2D, t.glId);
        glGetTexParameterfv(GL_TEXTURE_2D, GL_TEXTURE_MAX_ANISOTROPY, &v);
        glBindTexture(GL_TEXTURE_2D, 0);
        return v;
    }

    /// <summary>
    /// Each of these calls acts on the GL context current on the calling thread, so they belong on
    /// the thread that owns the window's context.
    /// </summary>
    [DllImport(GlLib)] static extern void glBindFramebuffer(uint target, uint fb);
    [DllImport(GlLib)] static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glFramebufferTexture2D(uint target, uint attachment, uint textarget, uint texture, int level);
    [DllImport(GlLib)] static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint rbtarget, uint rb);
    [DllImport(GlLib)] static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(GlLib)] static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glBindRenderbuffer(uint target, uint rb);
    [DllImport(GlLib)] static extern void glRenderbufferStorage(uint target, uint format, int w, int h);
    [DllImport(GlLib)] static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(GlLib)] static extern uint glGetError();
    [DllImport(GlLib)] static extern void glGetFloatv(uint pname, float* value);
    [DllImport(GlLib)] static extern void glDepthRange(double near, double far);
    [DllImport(GlLib)] static extern void glGetTexParameterfv(uint target, uint pname, float* value);
    [DllImport(GlLib)] static extern void glGenBuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glDeleteBuffers(int n, uint* ids);
    [DllImport(GlLib)] static extern void glBindBuffer(uint target, uint id);
    [DllImport(GlLib)] static extern void glBufferData(uint target, nint size, void* data, uint usage);
    [DllImport(GlLib)] static extern void glBufferSubData(uint target, nint offset, nint size, void* data);
    [DllImport(GlLib)] static extern void glGenVertexArrays(int n, uint* ids);
    [DllImport(GlLib)] static extern void glDeleteVertexArrays(int n, uint* ids);
    [DllImport(GlLib)] static extern void glBindVertexArray(uint id);
    [DllImport(GlLib)] static extern void glEnableVertexAttribArray(uint index);
    /// <summary>
    /// The last argument is a byte offset into the buffer bound to GL_ARRAY_BUFFER, not an address,
    /// so null means the buffer's start.
    /// </summary>
    [DllImport(GlLib)] static extern void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, void* offset);
    [DllImport(GlLib)] static extern void glVertexAttribDivisor(uint index, uint divisor);
    /// <summary>
    /// With an element buffer bound in the vertex array, indices is a byte offset into it; null
    /// starts at the first index.
    /// </summary>
    [DllImport(GlLib)] static extern void glDrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances);
    [DllImport(GlLib)] static extern void glDrawArrays(uint mode, int first, int count);
    [DllImport(GlLib)] static extern void glUseProgram(uint program);
    [DllImport(GlLib)] static extern void glGetProgramiv(uint program, uint pname, int* value);
    [DllImport(GlLib)] static extern void glGetActiveUniform(uint program, uint index, int bufSize, int* length, int* size, uint* type, byte* name);
    [DllImport(GlLib)] static extern void glGetActiveAttrib(uint program, uint index, int bufSize, int* length, int* size, uint* type, byte* name);
    [DllImport(GlLib)] static extern int glGetUniformLocation(uint program, byte* name);
    [DllImport(GlLib)] static extern int glGetAttribLocation(uint program, byte* name);
    [DllImport(GlLib)] static extern void glUniform1i(int loc, int v);
    [DllImport(GlLib)] static extern void glUniform1f(int loc, float v);
    [DllImport(GlLib)] static extern void glUniform2f(int loc, float x, float y);
    [DllImport(GlLib)] static extern void glUniform3f(int loc, float x, float y, float z);
    [DllImport(GlLib)] static extern void glUniform4f(int loc, float x, float y, float z, float w);
    [DllImport(GlLib)] static extern void glUniformMatrix4fv(int loc, int count, byte transpose, float* value);
    [DllImport(GlLib)] static extern void glActiveTexture(uint unit);
    [DllImport(GlLib)] static extern void glBindTexture(uint target, uint tex);
    [DllImport(GlLib)] static extern void glGenTextures(int n, uint* ids);
    [DllImport(GlLib)] static extern void glDeleteTextures(int n, uint* ids);
    [DllImport(GlLib)] static extern void glTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [DllImport(GlLib)] static extern void glTexParameteri(uint target, uint pname, int value);
    [DllImport(GlLib)] static extern void glEnable(uint cap);
    [DllImport(GlLib)] static extern void glDisable(uint cap);
    [DllImport(GlLib)] static extern void glDepthMask(byte flag);
    [DllImport(GlLib)] static extern void glBlendFunc(uint s, uint d);
    [DllImport(GlLib)] static extern void glBlendEquation(uint mode);

    /// <summary>
    /// A linked program with its active uniforms and attributes, listed once after linking so that
    /// draws can match values by name without asking GL again.
    /// </summary>
    sealed class Program
    {
        public uint Id;
        public readonly List<(string Name, int Location, uint Type)> Uniforms = [];
        public readonly List<(string Name, uint Location)> Attributes = [];
        public int Generation;
        /// <summary>
        /// Remembers a failed compile, so that a broken shader is tried and logged once per
        /// generation instead of at every draw.
        /// </summary>
        public bool Failed;
    }

    /// <summary>
    /// The vertex array and buffers of a mesh for instanced draws. Any triangle mesh within the
    /// 16-bit index limit fits, not only quads. Version is the mesh's version at upload; VaoOf
    /// builds a new entry when the two differ.
    /// </summary>
    sealed class QuadVao
    {
        public uint Vao, Vbo, Ebo;
        public int IndexCount, Version, Generation;
    }

    /// <summary>
    /// A framebuffer that joins the colour texture of one target with a depth buffer from
    /// elsewhere.
    /// </summary>
    sealed class SharedDepthTarget
    {
        /// <summary>
        /// Fbo and OwnDepth are created and deleted here. Color and Depth are names borrowed from
        /// render textures, kept only to notice when they change. OwnDepth is nonzero only when the
        /// depth comes from the window.
        /// </summary>
        public uint Fbo, OwnDepth, Color, Depth;
        public int Width, Height;
    }

    readonly Dictionary<Shader, Program> programs = [];
    readonly Dictionary<Mesh, QuadVao> instancedMeshes = [];
    /// <summary>
    /// Keyed by the colour target alone, so a target has one depth partner at a time; drawing it
    /// with alternating depth sources rebuilds the framebuffer at every switch.
    /// </summary>
    readonly Dictionary<RenderTexture, SharedDepthTarget> sharedTargets = [];
    uint fullScreenVao, fullScreenVbo;
    /// <summary>
    /// Limits the warning about a failed depth copy to one per device.
    /// </summary>
    bool depthCopyFailed;

    /// <summary>Number of GL objects this device made for program passes (programs, vertex arrays, targets).</summary>
    internal int ProgramObjectCount => programs.Count + instancedMeshes.Count + sharedTargets.Count;

    /// <summary>
    /// Returns the program for the current generation, compiling it on first use, or null when it
    /// does not compile. The shader must have a program source.
    /// </summary>
    Program? ProgramOf(Shader shader)
    {
        if (programs.TryGetValue(shader, out var p) && p.Generation == Generation) return p.Failed ? null : p;
        var src = shader.programSource!;
        p = new Program { Generation = Generation };
        // Stored before compiling, so that a failure is cached as well.
        programs[shader] = p;
        // GL reads the source as a C string, so the terminating zero has to be added by hand.
        var vs = Encoding.UTF8.GetBytes(src.Vertex + "\0");
        var fs = Encoding.UTF8.GetBytes(src.Fragment + "\0");
        fixed (byte* pvs = vs)
        fixed (byte* pfs = fs)
            p.Id = RL.Rlgl.LoadShaderCode((sbyte*)pvs, (sbyte*)pfs);
        // Raylib hands back its default shader when compiling or linking fails, so that id counts
        // as a failure too.
        if (p.Id == 0 || p.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"Shader \"{shader.name}\" did not compile.");
            p.Failed = true;
            return null;
        }
        // One buffer serves both loops. GL cuts a longer name to 255 characters and a terminating
        // zero.
        var name = stackalloc byte[256];
        int n, len, size;
        uint type;
        glGetProgramiv(p.Id, GL_ACTIVE_UNIFORMS, &n);
        for (uint i = 0; i < n; i++)
        {
            glGetActiveUniform(p.Id, i, 256, &len, &size, &type, name);
            string s = Encoding.ASCII.GetString(name, len);
            // GL reports an array uniform as "weights[0]", while values are stored under
            // "weights". The name buffer keeps the suffix, and the location lookup accepts it.
            if (s.EndsWith("[0]", StringComparison.Ordinal)) s = s[..^3];
            p.Uniforms.Add((s, glGetUniformLocation(p.Id, name), type));
        }
        glGetProgramiv(p.Id, GL_ACTIVE_ATTRIBUTES, &n);
        for (uint i = 0; i < n; i++)
        {
            glGetActiveAttrib(p.Id, i, 256, &len, &size, &type, name);
            string s = Encoding.ASCII.GetString(name, len);
            int loc = glGetAttribLocation(p.Id, name);
            // Built-in inputs such as gl_InstanceID have no location and need no buffer, so they
            // are left out.
            if (loc >= 0) p.Attributes.Add((s, (uint)loc));
        }
        return p;
    }

    QuadVao? VaoOf(Mesh mesh, int submesh)
    {
        if (instancedMeshes.TryGetValue(mesh, out var q) && q.Generation == Generation && q.Version == mesh.version) return q;
        // Only names of the current generation are deleted; an older name could by now belong to
        // another object.
        if (q is not null && q.Generation == Generation) DeleteVao(q);
        var v = mesh.VerticesRaw;
        var subs = mesh.SubMeshesRaw;
        // The cast to uint turns a negative submesh into a huge number, so one comparison rejects
        // both ends of the range. The vertex limit keeps every index within 16 bits: 65535
        // vertices end at index 65534.
        if (v.Length == 0 || (uint)submesh >= (uint)subs.Count || v.Length > ushort.MaxValue) return null;
        var tris = subs[submesh];
        var idx = new ushort[tris.Length];
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        q = new QuadVao { Generation = Generation, Version = mesh.version, IndexCount = idx.Length };
        uint id;
        glGenVertexArrays(1, &id); q.Vao = id;
        glBindVertexArray(q.Vao);
        glGenBuffers(1, &id); q.Vbo = id;
        glBindBuffer(GL_ARRAY_BUFFER, q.Vbo);
        fixed (Vector3* pv = v) glBufferData(GL_ARRAY_BUFFER, v.Length * 12, pv, GL_STATIC_DRAW);
        glEnableVertexAttribArray(0);
        // Three floats, 12 bytes per vertex, at location 0, which raylib gives to vertexPosition
        // when it links a program. DrawInstanced skips that name because this pointer already
        // serves it.
        glVertexAttribPointer(0, 3, GL_FLOAT, 0, 12, null);
        glGenBuffers(1, &id); q.Ebo = id;
        glBindBuffer(GL_ELEMENT_ARRAY_BUFFER, q.Ebo);
        fixed (ushort* pi = idx) glBufferData(GL_ELEMENT_ARRAY_BUFFER, idx.Length * 2, pi, GL_STATIC_DRAW);
        // The vertex array is unbound first because it records the element buffer binding;
        // unbinding that buffer while the array is bound would strip its indices. The
        // GL_ARRAY_BUFFER binding is not recorded, and the pointer call has already captured the
        // vertex buffer.
        glBindVertexArray(0);
        glBindBuffer(GL_ARRAY_BUFFER, 0);
        instancedMeshes[mesh] = q;
        return q;
    }

    static void DeleteVao(QuadVao q)
    {
        uint a = q.Vao, b = q.Vbo, c = q.Ebo;
        glDeleteVertexArrays(1, &a);
        glDeleteBuffers(1, &b);
        glDeleteBuffers(1, &c);
    }

    // ---------------------------------------------------------------- buffers

    internal void EnsureBufferVbo(ComputeBuffer b)
    {
        // Names from an earlier generation are forgotten, not deleted. A zero name then forces a
        // fresh upload, whatever the stored version says.
        if (b.gpuGeneration != Generation) { b.vbo = b.texture = 0; b.gpuGeneration = Generation; }
        if (b.vbo != 0 && b.vboVersion == b.version) return;
        fixed (byte* d = b.data)
        {
            if (b.vbo == 0)
            {
                uint id;
                glGenBuffers(1, &id);
                b.vbo = id;
                ComputeBuffer.CountGpuObject(1);
                glBindBuffer(GL_ARRAY_BUFFER, id);
                glBufferData(GL_ARRAY_BUFFER, b.data.Length, d, GL_DYNAMIC_DRAW);
            }
            else
            {
                glBindBuffer(GL_ARRAY_BUFFER, b.vbo);
                // Overwrites the existing storage from its start, which relies on data being no
                // longer than when the storage was allocated.
                glBufferSubData(GL_ARRAY_BUFFER, 0, b.data.Length, d);
            }
        }
        glBindBuffer(GL_ARRAY_BUFFER, 0);
        b.vboVersion = b.version;
    }

    /// <summary>
    /// Lays the buffer out as a float texture, four floats to a texel, filled row by row. Texel k
    /// of element e has index i = e * texelsPerElement + k and sits at column i % TextureWidth, row
    /// i / TextureWidth; a program reading it has to use the same layout.
    /// </summary>
    void EnsureBufferTexture(ComputeBuffer b)
    {
        if (b.gpuGeneration != Generation) { b.vbo = b.texture = 0; b.gpuGeneration = Generation; }
        if (b.texture != 0 && b.textureVersion == b.version) return;
        int per = b.texelsPerElement;
        long texels = (long)b.count * per;
        // Rounds up to whole rows: if the width were 1000, 1001 texels would take 2 rows, the
        // second mostly zeros.
        int w = ComputeBuffer.TextureWidth, h = (int)((texels + w - 1) / w);
        // Elements padded to whole texels; the padding floats are zero.
        var staging = new float[(long)w * h * 4];
        int floatsPer = b.stride / 4;
        fixed (byte* src = b.data)
        fixed (float* dst = staging)
        {
            var s = (float*)src;
            // Elements that fill their texels exactly are copied in one block. Others go one by
            // one: 6 floats in 2 texels are written at floats 0, 8, 16 and so on, leaving two
            // zeros after each.
            if (floatsPer == per * 4) Buffer.MemoryCopy(s, dst, staging.Length * 4L, b.data.Length);
            else
                for (long e = 0; e < b.count; e++)
                    Buffer.MemoryCopy(s + e * floatsPer, dst + e * per * 4, floatsPer * 4L, floatsPer * 4L);
            if (b.texture == 0)
            {
                uint id;
                glGenTextures(1, &id);
                b.texture = id;
                ComputeBuffer.CountGpuObject(1);
            }
            glBindTexture(GL_TEXTURE_2D, b.texture);
            // The default minifying filter wants mipmaps, which this texture lacks, and linear
            // filtering would mix neighbouring elements, so both filters are set to nearest.
            glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_NEAREST);
            glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_NEAREST);
            glTexImage2D(GL_TEXTURE_2D, 0, (int)GL_RGBA32F, w, h, 0, GL_RGBA, GL_FLOAT, dst);
            glBindTexture(GL_TEXTURE_2D, 0);
        }
        b.textureVersion = b.version;
    }

    /// <summary>
    /// Deletes the buffer's GL objects and lowers the live count for each. Clearing the names makes
    /// a second call do nothing; objects of another generation are not touched.
    /// </summary>
    internal void ReleaseBuffer(ComputeBuffer b)
    {
        if (b.gpuGeneration != Generation) return;
        if (b.vbo != 0) { uint id = b.vbo; glDeleteBuffers(1, &id); ComputeBuffer.CountGpuObject(-1); b.vbo = 0; }
        if (b.texture != 0) { uint id = b.texture; glDeleteTextures(1, &id); ComputeBuffer.CountGpuObject(-1); b.texture = 0; }
    }

    // ---------------------------------------------------------------- targets

    /// <summary>Draws into <paramref name="color"/> with the depth of <paramref name="depthOf"/> (null: the window).</summary>
    void RetargetWithDepth(RenderTexture? color, RenderTexture? depthOf, Camera? cam)
    {
        // Without a usable colour target there is nothing to pair a depth with, so this becomes an
        // ordinary retarget.
        if (color is null || !EnsureTarget(color)) { Retarget(color, cam); return; }
        var view = passView;
        var proj = passProj;
        // The part of the depth source that matches the picture: the camera's rectangle when the
        // camera draws into that source, otherwise all of it. A camera on the right half of a
        // 1280x720 window gives (640, 0, 640, 720). It is used only when the depth is copied,
        // since an attached depth buffer is shared whole.
        var srcRect = depthOf is null && cam is not null && cam.targetTexture is null ? cam.pixelRect
            : depthOf is not null ? (cam is not null && depthOf == cam.targetTexture ? cam.pixelRect : new Rect(0, 0, depthOf.width, depthOf.height))
            : new Rect(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        EndPass();
        if (depthOf is not null && !EnsureTarget(depthOf)) depthOf = null;
        // Zero stands for the window's depth from here on.
        uint depthId = depthOf?.depthId ?? 0;
        // A target that was released and made again has new GL names, so names are compared as
        // well as sizes; the old framebuffer would still point at the former texture.
        if (!sharedTargets.TryGetValue(color, out var t) || t.Color != color.colorId || t.Depth != depthId || t.Width != color.width || t.Height != color.height)
        {
            if (t is not null) DeleteShared(t);
            // The scan runs only when a framebuffer is being built, so frames that reuse theirs do
            // not pay for it.
            PurgeSharedTargets();
            t = new SharedDepthTarget { Color = color.colorId, Depth = depthId, Width = color.width, Height = color.height };
            uint id;
            glGenFramebuffers(1, &id);
            t.Fbo = id;
            glBindFramebuffer(GL_FRAMEBUFFER, t.Fbo);
            glFramebufferTexture2D(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_TEXTURE_2D, color.colorId, 0);
            if (depthOf is not null) glFramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depthId);
            else
            {
                // The window's depth cannot be attached elsewhere: a copy in its own format is made per draw.
                glGenRenderbuffers(1, &id);
                t.OwnDepth = id;
                glBindRenderbuffer(GL_RENDERBUFFER, id);
                glRenderbufferStorage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, color.width, color.height);
                glBindRenderbuffer(GL_RENDERBUFFER, 0);
                // The format packs depth and stencil together, so the buffer is attached to both
                // points at once.
                glFramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, id);
            }
            if (glCheckFramebufferStatus(GL_FRAMEBUFFER) != GL_FRAMEBUFFER_COMPLETE)
                Debug.LogError($"Render target {color.width}x{color.height} with a shared depth is incomplete.");
            glBindFramebuffer(GL_FRAMEBUFFER, 0);
            sharedTargets[color] = t;
        }
        // The window's depth goes on changing as things are drawn, so it is copied on every call,
        // even when the framebuffer is reused.
        if (t.OwnDepth != 0)
        {
            // Old errors are cleared so that the check after the copy sees only the copy's own.
            while (glGetError() != 0) { }
            glBindFramebuffer(GL_READ_FRAMEBUFFER, 0);
            glBindFramebuffer(GL_DRAW_FRAMEBUFFER, t.Fbo);
            int x = (int)srcRect.x, y = (int)srcRect.y;
            // GL permits only nearest filtering for depth and wants matching depth formats. From a
            // multisampled window it also demands equal sizes, so the copy can fail depending on
            // how the window was made.
            glBlitFramebuffer(x, y, x + (int)srcRect.width, y + (int)srcRect.height, 0, 0, color.width, color.height, GL_DEPTH_BUFFER_BIT, GL_NEAREST);
            if (glGetError() != 0 && !depthCopyFailed)
            {
                depthCopyFailed = true;
                Debug.LogWarning("The window's depth could not be copied; custom passes draw without it.");
            }
            glBindFramebuffer(GL_FRAMEBUFFER, 0);
        }
        RL.Raylib.BeginTextureMode(new RL.RenderTexture2D { Id = t.Fbo, Texture = ColorOf(color), Depth = default });
        // The pass state is written by hand here: passTarget names the colour target, while the
        // bound framebuffer is the shared one.
        inPass = true;
        passTarget = color;
        passViewport = new Rect(0, 0, color.width, color.height);
        passView = view;
        passProj = proj;
        // The batch is drawn with the matrices current when it is flushed, so it is emptied before
        // they are replaced. BeginTextureMode has loaded its own 2D matrices, which is why the
        // saved view and projection are loaded after it.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        LoadMatrix(proj);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        LoadMatrix(view);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.Viewport(0, 0, color.width, color.height);
    }

    /// <summary>Drops the framebuffers of targets that were released or destroyed since.</summary>
    void PurgeSharedTargets()
    {
        // Targets are collected first and removed after the walk; the list is allocated only when
        // something is gone.
        List<RenderTexture>? gone = null;
        foreach (var (rt, st) in sharedTargets)
            if (!EngineObject.IsAlive(rt) || rt.colorId != st.Color || rt.fbo == 0) (gone ??= []).Add(rt);
        if (gone is null) return;
        foreach (var rt in gone)
            if (sharedTargets.Remove(rt, out var st)) DeleteShared(st);
    }

    /// <summary>
    /// Deletes the framebuffer and the depth copy made for it. The attached colour texture and any
    /// borrowed depth buffer belong to their render textures and stay.
    /// </summary>
    static void DeleteShared(SharedDepthTarget t)
    {
        uint f = t.Fbo, d = t.OwnDepth;
        glDeleteFramebuffers(1, &f);
        if (d != 0) glDeleteRenderbuffers(1, &d);
    }

    /// <summary>Drops the shared-depth framebuffer made for a target (the target itself is released by its owner).</summary>
    internal void ForgetSharedTarget(RenderTexture color)
    {
        if (sharedTargets.Remove(color, out var t)) DeleteShared(t);
    }

    // ---------------------------------------------------------------- draws

    void Apply(ShaderProgramSource s)
    {
        // Sets state for one program draw, behind the batch renderer's back, so Restore has to
        // follow the draw.
        if (s.Blend)
        {
            glEnable(GL_BLEND);
            glBlendEquation(GL_FUNC_ADD);
            glBlendFunc(Factor(s.Source), Factor(s.Destination));
        }
        else glDisable(GL_BLEND);
        // With the depth test off, GL writes no depth either, whatever the mask on the next line
        // says.
        if (s.DepthTest) glEnable(GL_DEPTH_TEST); else glDisable(GL_DEPTH_TEST);
        glDepthMask(s.DepthWrite ? (byte)1 : (byte)0);
        if (s.Cull) glEnable(GL_CULL_FACE); else glDisable(GL_CULL_FACE);
    }

    /// <summary>
    /// Sets the fixed state the batch renderer counts on instead of what was set before the draw,
    /// so callers need not save anything. It also serves as the way out of a draw given up halfway.
    /// </summary>
    static void Restore()
    {
        glBindVertexArray(0);
        glBindBuffer(GL_ARRAY_BUFFER, 0);
        // BindUniforms hands out texture units from 0 upwards; this empties units 0 to 7.
        for (uint u = 0; u < 8; u++) { glActiveTexture(GL_TEXTURE0 + u); glBindTexture(GL_TEXTURE_2D, 0); }
        glActiveTexture(GL_TEXTURE0);
        glUseProgram(0);
        // The state the batch renderer expects: alpha blending, depth writes, back faces culled.
        glEnable(GL_BLEND);
        glBlendEquation(GL_FUNC_ADD);
        glBlendFunc(Factor(BlendFactor.SrcAlpha), Factor(BlendFactor.OneMinusSrcAlpha));
        glDepthMask(1);
        glEnable(GL_CULL_FACE);
        glEnable(GL_DEPTH_TEST);
    }

    /// <summary>
    /// Translates to GL's blend codes; a value not listed counts as One.
    /// </summary>
    static uint Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        _ => 1,
    };

    /// <summary>Uniforms and samplers by name: the block first, then the material, then the globals.</summary>
    void BindUniforms(Program p, Material mat, MaterialPropertyBlock? block, Texture? mainTex)
    {
        // Counts samplers only: each takes the next texture unit, in the order the program lists
        // them.
        int unit = 0;
        var m = mat.props;
        var g = Shader.globals;
        foreach (var (name, loc, type) in p.Uniforms)
        {
            // Active uniforms without a location of their own, such as members of a uniform block,
            // report -1.
            if (loc < 0) continue;
            switch (type)
            {
                case T_MAT4:
                    {
                        Matrix4x4 v = block is not null && block.matrices.TryGetValue(name, out var a) ? a
                            : m.matrices.TryGetValue(name, out var b) ? b : g.matrices.TryGetValue(name, out var c) ? c : Matrix4x4.identity;
                        // Sent untransposed, so the struct's fields must lie in memory column by
                        // column, as GL reads them.
                        glUniformMatrix4fv(loc, 1, 0, (float*)&v);
                        break;
                    }
                case T_VEC4:
                case T_VEC3:
                case T_VEC2:
                    {
                        // A value found nowhere is sent as zeros, so nothing lingers from the
                        // program's previous draw. The shorter types take the leading components.
                        Vector4 v = Vec(block, name) ?? Vec(m, name) ?? Vec(g, name) ?? default;
                        if (type == T_VEC4) glUniform4f(loc, v.x, v.y, v.z, v.w);
                        else if (type == T_VEC3) glUniform3f(loc, v.x, v.y, v.z);
                        else glUniform2f(loc, v.x, v.y);
                        break;
                    }
                case T_FLOAT:
                case T_INT:
                    {
                        // Integers are kept as floats and cut towards zero: 2.9 is sent as 2.
                        float v = block is not null && block.floats.TryGetValue(name, out var a) ? a
                            : m.floats.TryGetValue(name, out var b) ? b : g.floats.TryGetValue(name, out var c) ? c : 0f;
                        if (type == T_FLOAT) glUniform1f(loc, v); else glUniform1i(loc, (int)v);
                        break;
                    }
                case T_SAMPLER2D:
                    {
                        uint tex = 0;
                        // All three places are searched for a buffer before any is searched for a
                        // texture, so a global buffer wins over a texture of the same name in the
                        // block.
                        var buffer = block?.GetBuffer(name) ?? m.GetBuffer(name) ?? g.GetBuffer(name);
                        if (buffer is not null && buffer.IsValid())
                        {
                            EnsureBufferTexture(buffer);
                            tex = buffer.texture;
                        }
                        else
                        {
                            // The blit source stands in for _MainTex only when the block, the
                            // material and the globals all lack it. If no texture is found, name 0
                            // is bound.
                            Texture? t = block is not null && block.textures.TryGetValue(name, out var a) ? a
                                : m.textures.TryGetValue(name, out var b) ? b : g.textures.TryGetValue(name, out var c) ? c
                                : name == "_MainTex" ? mainTex : null;
                            if (t is not null) tex = TextureOf(t).Id;
                        }
                        glActiveTexture(GL_TEXTURE0 + (uint)unit);
                        glBindTexture(GL_TEXTURE_2D, tex);
                        glUniform1i(loc, unit);
                        unit++;
                        break;
                    }
            }
        }
        glActiveTexture(GL_TEXTURE0);
    }

    /// <summary>
    /// Vectors come before colours of the same name. Null, unlike a zero vector, lets the caller go
    /// on to the next place.
    /// </summary>
    static Vector4? Vec(MaterialPropertyBlock? b, string name) =>
        b is null ? null : b.vectors.TryGetValue(name, out var v) ? v : b.colors.TryGetValue(name, out var c) ? (Vector4)c : null;

    /// <summary>
    /// Draws a mesh d.Count times in one call. Every attribute except vertexPosition reads one
    /// 32-bit value per instance from the buffer of the same name. Nothing is drawn when the mesh,
    /// the program or a buffer is unusable.
    /// </summary>
    void DrawInstanced(CommandBuffer.DrawInstancedCmd d, Camera? cam)
    {
        _ = cam;
        var shader = d.Material.shader;
        if (shader.programSource is not { } src || !EngineObject.IsAlive(d.Mesh)) return;
        var p = ProgramOf(shader);
        if (p is null) return;
        var q = VaoOf(d.Mesh, d.Submesh);
        if (q is null) return;
        RL.Rlgl.DrawRenderBatchActive();
        glUseProgram(p.Id);
        BindUniforms(p, d.Material, d.Properties, null);
        glBindVertexArray(q.Vao);
        foreach (var (name, loc) in p.Attributes)
        {
            if (name == "vertexPosition") continue;
            // Unlike uniforms, attributes are looked up only in the draw's properties and the
            // material, not in the globals.
            var buffer = d.Properties?.GetBuffer(name) ?? d.Material.props.GetBuffer(name);
            // With fewer elements than instances the GPU would read past the buffer's end, so the
            // whole draw is dropped. The program and vertex array are already bound, hence the
            // restore.
            if (buffer is null || !buffer.IsValid() || buffer.count < d.Count) { Restore(); return; }
            EnsureBufferVbo(buffer);
            // The pointer call below captures whichever buffer is bound at that moment, and
            // EnsureBufferVbo may leave none bound, so the binding has to come between them.
            glBindBuffer(GL_ARRAY_BUFFER, buffer.vbo);
            glEnableVertexAttribArray(loc);
            // 32-bit unsigned values reach the program as floats: exact up to 2^24.
            glVertexAttribPointer(loc, 1, GL_UNSIGNED_INT, 0, 4, null);
            // Divisor 1 steps the attribute once per instance instead of once per vertex: all
            // vertices of instance 5 read element 5.
            glVertexAttribDivisor(loc, 1);
        }
        Apply(src);
        glDrawElementsInstanced(GL_TRIANGLES, q.IndexCount, GL_UNSIGNED_SHORT, null, d.Count);
        Restore();
    }

    void ProgramBlit(Texture? source, RenderTexture? dest, Material mat, Camera? cam)
    {
        var p = ProgramOf(mat.shader);
        // Leaves before retargeting, so a shader that does not compile changes neither the target
        // nor the pass.
        if (p is null) return;
        Retarget(dest, cam);
        RL.Rlgl.DrawRenderBatchActive();
        if (fullScreenVao == 0)
        {
            uint id;
            glGenVertexArrays(1, &id); fullScreenVao = id;
            glBindVertexArray(id);
            glGenBuffers(1, &id); fullScreenVbo = id;
            glBindBuffer(GL_ARRAY_BUFFER, id);
            // One triangle that covers the viewport.
            float* tri = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
            // 36 bytes are three corners of three floats: (-1, -1), (3, -1) and (-1, 3). The
            // slanted edge is x + y = 2, which passes exactly through the viewport corner (1, 1),
            // so nothing is left uncovered.
            glBufferData(GL_ARRAY_BUFFER, 36, tri, GL_STATIC_DRAW);
            glEnableVertexAttribArray(0);
            glVertexAttribPointer(0, 3, GL_FLOAT, 0, 12, null);
        }
        glUseProgram(p.Id);
        // The source is only the fallback for _MainTex; a texture the material sets under that
        // name takes its place.
        BindUniforms(p, mat, null, source);
        glBindVertexArray(fullScreenVao);
        Apply(mat.shader.programSource!);
        glDrawArrays(GL_TRIANGLES, 0, 3);
        Restore();
    }
}
