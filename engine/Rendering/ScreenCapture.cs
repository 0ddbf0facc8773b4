namespace NorvexVR.Engine;

/// <summary>Saves what the window shows as a PNG file, after the frame has been drawn.</summary>
public static class ScreenCapture
{
    /// <summary>Queues a capture of the current frame; the file is written when the frame's drawing ends.</summary>
    public static void CaptureScreenshot(string filename)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        if (GraphicsDevice.Current is null)
        {
            Debug.LogWarning("No window is open: screenshot not taken.");
            return;
        }
        RenderWorld.ScreenshotRequests.Add(Path.GetFullPath(filename));
    }

    /// <summary>
    /// Copies the last picture the window showed into <paramref name="target"/>, scaled to its size (rows from
    /// the bottom, as GL keeps them). The window's picture is kept from the next frame on once asked for, so
    /// the first call of a run answers false; so does a call without a window.
    /// </summary>
    public static bool CaptureScreenshotIntoRenderTexture(RenderTexture target) => CaptureScreenshotIntoRenderTexture(target, false);

    /// <summary>
    /// Asks for the picture of the frame now running to be kept for <see cref="CaptureScreenshotIntoRenderTexture(RenderTexture)"/>
    /// at its end. Without such a request the picture is kept only until one exists; after that, kept pictures stay as they were.
    /// </summary>
    public static void KeepThisFrame() => GraphicsDevice.KeepRequestFrame = Time.frameCount;

    /// <summary>
    /// Asks for the picture of the frame now running to be copied into <paramref name="target"/> right before it
    /// is shown, scaled to its size and mirrored top to bottom when <paramref name="flipVertically"/> is set:
    /// one copy on the GPU. <see cref="LastCopiedFrame"/> tells which frame the target then holds.
    /// </summary>
    public static void CopyThisFrameInto(RenderTexture target, bool flipVertically)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (GraphicsDevice.CopyRequests)
        {
            var list = GraphicsDevice.CopyRequests;
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i].Target, target)) list.RemoveAt(i);
            list.Add((target, flipVertically, Time.frameCount));
        }
    }

    /// <summary>
    /// Asks for the picture of the frame now running to be read into <paramref name="into"/> right before it is
    /// shown: no copy on the GPU, for a picture of the window's own size. False (nothing asked) when the window
    /// does not have that size; <see cref="ScreenPixels.frame"/> tells which frame it then holds.
    /// </summary>
    public static bool ReadThisFrameInto(ScreenPixels into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (GraphicsDevice.WindowSize != (into.width, into.height)) return false;
        lock (GraphicsDevice.CopyRequests)
        {
            var list = GraphicsDevice.ReadRequests;
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i].Into, into)) list.RemoveAt(i);
            list.Add((into, Time.frameCount));
        }
        return true;
    }

    /// <summary>The frame whose window picture <paramref name="target"/> last received through <see cref="CopyThisFrameInto"/>; -1 for none.</summary>
    public static int LastCopiedFrame(RenderTexture target) => target.screenCopyFrame;

    /// <summary>As <see cref="CaptureScreenshotIntoRenderTexture(RenderTexture)"/>, mirrored top to bottom when <paramref name="flipVertically"/> is set.</summary>
    public static bool CaptureScreenshotIntoRenderTexture(RenderTexture target, bool flipVertically)
    {
        ArgumentNullException.ThrowIfNull(target);
        return GraphicsDevice.Current?.CopyScreenInto(target, flipVertically) ?? false;
    }
}
