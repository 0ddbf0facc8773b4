using System.Collections;
using NorvexVR.Engine;

/// <summary>
/// Records a camera through the capture command on the same object: the camera picture is copied every frame
/// into <see cref="renderTexture"/>, the capture's first source, and shown on <see cref="showImg"/>. P starts the
/// camera and the capture, Q stops the capture (the camera keeps playing).
/// </summary>
public class WebcamRecorder : Behaviour
{
    /// <summary>A camera whose name holds this is preferred.</summary>
    public const string PreferredCamera = "4K";

    public WebCamTexture? webcamTexture;
    public FfmpegCaptureCommand? ffmpegCommand;
    public RenderTexture? renderTexture;
    public int width = 1920;
    public int height = 1080;
    public SceneObject? showImg;

    protected override void Start()
    {
        webcamTexture = new WebCamTexture(width, height);
        renderTexture = new RenderTexture(width, height, 24) { name = "webcam recorder" };
        ffmpegCommand = GetComponent<FfmpegCaptureCommand>();
        if (ffmpegCommand?.CaptureSources is { Length: > 0 } sources && sources[0] is { } first) first.SourceRenderTexture = renderTexture;
        ChooseCamera();
        if (showImg is not null && showImg.GetComponent<Renderer>() is { } shown && shown.material is { } material)
            material.mainTexture = renderTexture;
        StartCoroutine(CopyFrames());
    }

    void ChooseCamera()
    {
        var list = WebCamTexture.devices;
        string? chosen = null;
        foreach (var device in list)
        {
            Debug.Log(device.name);
            if (device.name.Contains(PreferredCamera, StringComparison.Ordinal))
            {
                chosen = device.name;
                break;
            }
        }
        if (chosen is null && list.Length > 0) chosen = list[0].name;
        if (chosen is not null) webcamTexture!.deviceName = chosen;
    }

    IEnumerator CopyFrames()
    {
        while (true)
        {
            if (webcamTexture is { isPlaying: true, didUpdateThisFrame: true } cam && IsAlive(renderTexture)) Graphics.Blit(cam, renderTexture);
            yield return null;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P)) StartRecording();
        if (Input.GetKeyDown(KeyCode.Q)) StopRecording();
    }

    /// <summary>Plays the camera and asks the capture to start unless it runs.</summary>
    public void StartRecording()
    {
        webcamTexture?.Play();
        if (IsAlive(ffmpegCommand) && !ffmpegCommand!.IsRunning) ffmpegCommand.StartFfmpeg();
    }

    /// <summary>Asks the running capture to stop.</summary>
    public void StopRecording()
    {
        if (IsAlive(ffmpegCommand) && ffmpegCommand!.IsRunning) ffmpegCommand.StopFfmpeg();
    }

    protected override void OnDestroy()
    {
        if (webcamTexture is { isPlaying: true }) webcamTexture.Stop();
    }
}
