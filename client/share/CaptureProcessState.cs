/// <summary>The state of a capture inside the render pipeline.</summary>
public enum CaptureProcessState
{
    /// <summary>A capture is wanted.</summary>
    Start = 0,
    /// <summary>The pass has taken a picture and waits for its data.</summary>
    InCapture = 1,
    /// <summary>The last capture has been pushed.</summary>
    End = 2,
}
