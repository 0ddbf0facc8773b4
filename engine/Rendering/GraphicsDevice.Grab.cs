using RL = Raylib_cs;

namespace NorvexVR.Engine;

internal sealed unsafe partial class GraphicsDevice
{
    const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_LINEAR_FILTER = 0x2601;

    // Asked for within this many frames: the window's picture is kept each frame before it is shown.
    const int KeepFramesAfterAsk = 120;

    RenderTexture? keptFrame;
    bool keptValid;
    int lastGrabAsk = int.MinValue / 2;

    /// <summary>
    /// Copies the finished window picture into a kept target before it is shown, while someone asked for the
    /// screen lately: after the buffers swap the window's own picture can no longer be read.
    /// </summary>
    internal void KeepScreenFrame()
    {
        if (Time.frameCount - lastGrabAsk > KeepFramesAfterAsk)
        {
            if (keptFrame is not null) { keptFrame.Release(); keptFrame = null; }
            keptValid = false;
            return;
        }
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

    /// <summary>Copies the last shown window picture into <paramref name="target"/>, scaled to its size; false when none is kept yet.</summary>
    internal bool CopyScreenInto(RenderTexture target)
    {
        lastGrabAsk = Time.frameCount;
        if (!keptValid || keptFrame is null || !EnsureTarget(target)) return false;
        RL.Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(GL_READ_FRAMEBUFFER, keptFrame.fbo);
        glBindFramebuffer(GL_DRAW_FRAMEBUFFER, target.fbo);
        bool same = keptFrame.width == target.width && keptFrame.height == target.height;
        glBlitFramebuffer(0, 0, keptFrame.width, keptFrame.height, 0, 0, target.width, target.height, GL_COLOR_BUFFER_BIT, same ? GL_NEAREST : GL_LINEAR_FILTER);
        glBindFramebuffer(GL_FRAMEBUFFER, inPass && passTarget is { fbo: var current } ? current : 0u);
        return true;
    }
}
