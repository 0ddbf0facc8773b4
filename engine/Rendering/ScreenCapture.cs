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
}
