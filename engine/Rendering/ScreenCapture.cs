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
    public static bool CaptureScreenshotIntoRenderTexture(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return GraphicsDevice.Current?.CopyScreenInto(target) ?? false;
    }
}
