using RL = Raylib_cs;

namespace NorvexVR.Engine;

internal sealed unsafe partial class GraphicsDevice
{
    const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_LINEAR_FILTER = 0x2601, GL_BGRA = 0x80E1;

    // Not asked for within this many frames: the kept picture is given up.
    const int KeepFramesAfterAsk = 120;

    RenderTexture? keptFrame;
    bool keptValid;
    int lastGrabAsk = int.MinValue / 2;

    /// <summary>The frame whose picture is to be kept, asked for while the frame runs (-1: none).</summary>
    internal static int KeepRequestFrame = -1;

    /// <summary>Targets to receive the window's picture of the frame they were asked in, before it is shown.</summary>
    internal static readonly List<(RenderTexture Target, bool Flip, int Frame)> CopyRequests = [];

    /// <summary>Pictures to receive the window's bytes of the frame they were asked in, before it is shown.</summary>
    internal static readonly List<(ScreenPixels Into, int Frame)> ReadRequests = [];

    /// <summary>The window's size in pixels as drawn; (0, 0) while it has none.</summary>
    internal static (int Width, int Height) WindowSize => Current is null ? (0, 0) : (RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());

    /// <summary>
    /// Copies the finished window picture into a kept target before it is shown, while someone asked for the
    /// screen lately: after the buffers swap the window's own picture can no longer be read.
    /// </summary>
    internal void KeepScreenFrame()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            FillReadRequests();
            FillCopyRequests();
            Keep();
        }
        finally { KeepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    // The window read as it is kept (no conversion on the way): the first access waits for the frame's drawing,
    // which the swap would wait for otherwise.
    void FillReadRequests()
    {
        lock (CopyRequests)
        {
            int frame = Time.frameCount, w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
            for (int i = ReadRequests.Count - 1; i >= 0; i--)
            {
                var (into, asked) = ReadRequests[i];
                if (asked != frame)
                {
                    if (asked < frame) ReadRequests.RemoveAt(i);
                    continue;
                }
                if (w != into.width || h != into.height) continue;
                RL.Rlgl.DrawRenderBatchActive();
                glBindFramebuffer(GL_READ_FRAMEBUFFER, 0);
                glPixelStorei(GL_PACK_ALIGNMENT, 4);
                into.bgra ??= GC.AllocateUninitializedArray<byte>(w * h * 4);
                fixed (byte* d = into.bgra) glReadPixels(0, 0, w, h, GL_BGRA, GL_UNSIGNED_BYTE, d);
                into.frame = frame;
            }
        }
    }

    void FillCopyRequests()
    {
        lock (CopyRequests)
        {
            int frame = Time.frameCount, w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
            for (int i = CopyRequests.Count - 1; i >= 0; i--)
            {
                var (target, flip, asked) = CopyRequests[i];
                if (asked != frame || !EngineObject.IsAlive(target))
                {
                    if (asked < frame) CopyRequests.RemoveAt(i);
                    continue;
                }
                if (w <= 0 || h <= 0 || !EnsureTarget(target)) continue;
                RL.Rlgl.DrawRenderBatchActive();
                glBindFramebuffer(GL_READ_FRAMEBUFFER, 0);
                glBindFramebuffer(GL_DRAW_FRAMEBUFFER, target.fbo);
                bool same = w == target.width && h == target.height;
                glBlitFramebuffer(0, 0, w, h, 0, flip ? target.height : 0, target.width, flip ? 0 : target.height, GL_COLOR_BUFFER_BIT, same ? GL_NEAREST : GL_LINEAR_FILTER);
                glBindFramebuffer(GL_FRAMEBUFFER, 0);
                target.screenCopyFrame = frame;
            }
        }
    }

    void Keep()
    {
        if (Time.frameCount - lastGrabAsk > KeepFramesAfterAsk && KeepRequestFrame != Time.frameCount)
        {
            if (keptFrame is not null) { keptFrame.Release(); keptFrame = null; }
            keptValid = false;
            return;
        }
        // a copy per frame only where one is wanted: a capture of 30 frames a second keeps every other frame at 60
        if (KeepRequestFrame != Time.frameCount && keptValid) return;
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        if (keptFrame is null || keptFrame.width != w || keptFrame.height != h)
        {
            keptFrame?.Release();
            keptFrame = new RenderTexture(w, h, 0) { name = "kept screen" };
        }
        if (!EnsureTarget(keptFrame)) return;
        RL.Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(GL_READ_FRAMEBUFFER, 0);
        glBindFramebuffer(GL_DRAW_FRAMEBUFFER, keptFrame.fbo);
        glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        glBindFramebuffer(GL_FRAMEBUFFER, 0);
        keptValid = true;
    }

    /// <summary>Main-thread time spent keeping the window's picture, in stopwatch ticks (measurements).</summary>
    internal static long KeepTicks;

    /// <summary>Copies the last shown window picture into <paramref name="target"/>, scaled to its size and mirrored top to bottom when asked; false when none is kept yet.</summary>
    internal bool CopyScreenInto(RenderTexture target, bool flip = false)
    {
        lastGrabAsk = Time.frameCount;
        if (!keptValid || keptFrame is null || !EnsureTarget(target)) return false;
        RL.Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(GL_READ_FRAMEBUFFER, keptFrame.fbo);
        glBindFramebuffer(GL_DRAW_FRAMEBUFFER, target.fbo);
        bool same = keptFrame.width == target.width && keptFrame.height == target.height;
        glBlitFramebuffer(0, 0, keptFrame.width, keptFrame.height, 0, flip ? target.height : 0, target.width, flip ? 0 : target.height,
            GL_COLOR_BUFFER_BIT, same ? GL_NEAREST : GL_LINEAR_FILTER);
        glBindFramebuffer(GL_FRAMEBUFFER, inPass && passTarget is { fbo: var current } ? current : 0u);
        return true;
    }
}
