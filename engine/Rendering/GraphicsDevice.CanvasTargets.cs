using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// World canvases are drawn into staging targets and copied into their surface textures at the start of the next
/// frame, before any camera samples them. The software rasterizer keeps the last target it drew into referenced
/// by a finished scene until that scene is reused, and sampling such a texture later makes it flush and wait for
/// the frame being drawn, mid-pass; a staging target is only ever drawn into, so the surfaces are never caught.
/// The copy does not draw, so it leaves no such reference behind.
/// </summary>
internal sealed unsafe partial class GraphicsDevice
{
    const uint GL_NUM_EXTENSIONS = 0x821D, GL_EXTENSIONS = 0x1F03, GL_MAJOR_VERSION = 0x821B, GL_MINOR_VERSION = 0x821C;

    // Staging targets not drawn into for this many frames are given up.
    const int StagingKeepFrames = 300;

    sealed class StagingTarget
    {
        public uint Fbo, Color;
        public int Width, Height, LastUsed;
        public bool Pending;
    }

    readonly List<StagingTarget> staging = [];
    readonly List<(StagingTarget From, RenderTexture To)> pendingCopies = [];
    int canCopyImages = -1;

    [DllImport(GlLib)]
    static extern void glCopyImageSubData(uint src, uint srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dst, uint dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);
    [DllImport(GlLib)] static extern void glGetIntegerv(uint pname, int* value);
    [DllImport(GlLib)] static extern byte* glGetStringi(uint name, uint index);

    /// <summary>Whether the context copies between textures without drawing (GL 4.3 or ARB_copy_image).</summary>
    bool CanCopyImages
    {
        get
        {
            if (canCopyImages >= 0) return canCopyImages == 1;
            canCopyImages = 0;
            try
            {
                int major = 0, minor = 0, n = 0;
                glGetIntegerv(GL_MAJOR_VERSION, &major);
                glGetIntegerv(GL_MINOR_VERSION, &minor);
                if (major > 4 || major == 4 && minor >= 3) canCopyImages = 1;
                else
                {
                    glGetIntegerv(GL_NUM_EXTENSIONS, &n);
                    for (uint i = 0; i < n && canCopyImages == 0; i++)
                        if (Marshal.PtrToStringAnsi((nint)glGetStringi(GL_EXTENSIONS, i)) == "GL_ARB_copy_image") canCopyImages = 1;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            return canCopyImages == 1;
        }
    }

    /// <summary>
    /// The target a world canvas draws its picture into, for <paramref name="surface"/> (an RGBA8 target of the
    /// same size) to receive before the next frame's cameras; the surface itself when no copy is possible.
    /// </summary>
    internal RL.RenderTexture2D CanvasDrawTarget(RenderTexture surface)
    {
        if (!CanCopyImages) return TargetOf(surface);
        StagingTarget? s = null;
        foreach (var t in staging)
            if (!t.Pending && t.Width == surface.width && t.Height == surface.height) { s = t; break; }
        if (s is null)
        {
            s = new StagingTarget { Width = surface.width, Height = surface.height, Fbo = RL.Rlgl.LoadFramebuffer() };
            if (s.Fbo == 0) return TargetOf(surface);
            s.Color = RL.Rlgl.LoadTexture(null, s.Width, s.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            RL.Rlgl.FramebufferAttach(s.Fbo, s.Color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
            if (!RL.Rlgl.FramebufferComplete(s.Fbo))
            {
                DeleteStaging(s);
                return TargetOf(surface);
            }
            staging.Add(s);
        }
        s.Pending = true;
        s.LastUsed = Time.frameCount;
        pendingCopies.Add((s, surface));
        return new RL.RenderTexture2D
        {
            Id = s.Fbo,
            Texture = new RL.Texture2D { Id = s.Color, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// Copies the canvas pictures drawn since into their surfaces. Runs before the frame's first pass, when the
    /// previous frame is finished, so the copy waits for nothing; a readback of a surface runs it first too.
    /// </summary>
    internal void ApplyCanvasCopies()
    {
        if (pendingCopies.Count > 0)
        {
            RL.Rlgl.DrawRenderBatchActive();
            foreach (var (from, to) in pendingCopies)
            {
                from.Pending = false;
                if (to.fbo == 0 || to.glGeneration != Generation || to.width != from.Width || to.height != from.Height) continue;
                glCopyImageSubData(from.Color, GL_TEXTURE_2D, 0, 0, 0, 0, to.colorId, GL_TEXTURE_2D, 0, 0, 0, 0, from.Width, from.Height, 1);
            }
            pendingCopies.Clear();
        }
        for (int i = staging.Count - 1; i >= 0; i--)
            if (Time.frameCount - staging[i].LastUsed > StagingKeepFrames)
            {
                DeleteStaging(staging[i]);
                staging.RemoveAt(i);
            }
    }

    bool HasPendingCopy(RenderTexture r)
    {
        foreach (var (_, to) in pendingCopies)
            if (ReferenceEquals(to, r)) return true;
        return false;
    }

    static void DeleteStaging(StagingTarget s)
    {
        if (s.Fbo != 0) RL.Rlgl.UnloadFramebuffer(s.Fbo);
        if (s.Color != 0) RL.Rlgl.UnloadTexture(s.Color);
        s.Fbo = s.Color = 0;
    }

    void ReleaseStaging()
    {
        foreach (var s in staging) DeleteStaging(s);
        staging.Clear();
        pendingCopies.Clear();
    }
}
