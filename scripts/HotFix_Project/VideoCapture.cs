/*
 * Turns start and stop messages into ffmpeg takes and answers once each has ended. A start
 * listener builds the capture sources and hands them to Take.Begin, which creates a scene object
 * with the capture command and starts it. The take then watches its process from Update, reports
 * the result in Finish and destroys its own object. Three static slots hold the video, push and
 * sound takes, so different kinds can run side by side but each kind only once at a time. Install
 * must have run before a message has any effect, and a stop is only a request: the answer follows
 * from a later Update.
 */
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Platform;

namespace HotFix_Project;

/// <summary>
/// Answers the capture messages: a video of the game view (or of the render texture a script names) with the
/// sound the member hears goes into the capture folder as H.264 and AAC, or as FLV to a push address; a sound
/// take goes there as AAC. When a take has ended its path is posted back and shown on the info line. The
/// panel's Record and Stop buttons use the same messages.
/// </summary>
public static class VideoCapture
{
    public const string CaptureStart = "SDKFfmpegCaptureStart", CaptureStop = "SDKFfmpegCaptureStop";
    public const string RtmpStart = "SDKFfmpegCaptureRtmpStart", RtmpStop = "SDKFfmpegCaptureRtmpStop";
    public const string AudioStart = "SDKFfmpegStartCollectAudio", AudioStop = "SDKFfmpegCollectAudioStop";
    public const string CapturePath = "SDKFfmpegGetCapturePath", AudioPath = "SDKFfmpegGetCollectAudioPath";
    public const string RtmpStopped = "SDKFfmpegStopCaptureRtmpSucceed";

    /// <summary>libx264 refuses odd sides with 4:2:0 chroma: the picture is scaled down to even ones first.</summary>
    public const string VideoOptions = "-vf scale=trunc(iw/2)*2:trunc(ih/2)*2 -c:v libx264 -preset veryfast -pix_fmt yuv420p -c:a aac";
    public const string AudioOptions = "-c:a aac";

    public const string LogPrefix = "HotFix_Project: capture ";

    static bool installed;
    /// <summary>
    /// A finished take stays in its slot until the next start replaces it, so ask Running, not
    /// null, whether one is active.
    /// </summary>
    static Take? video, push, sound;

    public static void Install()
    {
        // Record calls this on every press; the flag keeps the listeners from being added again.
        if (installed) return;
        installed = true;
        MessageDispatcher.AddListener(CaptureStart, m => StartVideo(m.Data as FfmpegCapture, rtmp: false), immediate: true);
        MessageDispatcher.AddListener(RtmpStart, m => StartVideo(m.Data as FfmpegCapture, rtmp: true), immediate: true);
        MessageDispatcher.AddListener(AudioStart, m => StartAudio(m.Data as string), immediate: true);
        MessageDispatcher.AddListener(CaptureStop, _ => video?.Stop(), immediate: true);
        MessageDispatcher.AddListener(RtmpStop, _ => push?.Stop(), immediate: true);
        MessageDispatcher.AddListener(AudioStop, _ => sound?.Stop(), immediate: true);
    }

    /// <summary>True while a video take runs.</summary>
    public static bool Recording => video is { Running: true };

    /// <summary>The panel's Record button: a take named after the time.</summary>
    public static void Record()
    {
        Install();
        if (Recording) return;
        MessageDispatcher.Post(CaptureStart, null, new FfmpegCapture { saveVideoName = "room-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) }, 0f);
    }

    /// <summary>The panel's Stop button.</summary>
    public static void Stop() => MessageDispatcher.Post(CaptureStop, null, "", 0f);

    /// <summary>A file name inside the capture folder from a name a script gave: folders and odd characters go, an extension is added.</summary>
    public static string SafeFileName(string? name, string extension)
    {
        // Backslashes become slashes first, since GetFileName splits on them only on Windows.
        // "a\b/.my clip?.mp4" ends up as "my clip.mp4".
        string file = Path.GetFileName((name ?? "").Replace('\\', '/'));
        // Dropping quotes matters too, because Begin wraps the path in them.
        file = new string([.. file.Where(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or ' ')]).Trim().TrimStart('.');
        if (file.Length == 0) file = "capture-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // An extension the script gave is kept: "clip" becomes "clip.mp4", "clip.mkv" stays.
        if (Path.GetExtension(file).Length == 0) file += extension;
        return file;
    }

    static void StartVideo(FfmpegCapture? request, bool rtmp)
    {
        // The listener casts with "as", so data of another type arrives as null and is dropped.
        if (request is null) return;
        // The ref makes the assignments below write the static field itself, so both kinds share
        // one running check.
        ref Take? slot = ref rtmp ? ref push : ref video;
        if (slot is { Running: true })
        {
            Debug.LogWarning(LogPrefix + "already running; the new request is ignored");
            return;
        }
        // A missing or destroyed texture falls back to the game view; the requested size counts
        // only there, and a height of zero or less becomes 480.
        var picture = EngineObject.IsAlive(request.SourceCameraTexture)
            ? new CaptureSource { Type = SourceType.Video_RenderTexture, SourceRenderTexture = request.SourceCameraTexture }
            : new CaptureSource { Type = SourceType.Video_GameView, Width = request.videoWidth > 0 ? request.videoWidth : -1, Height = request.videoHight > 0 ? request.videoHight : 480 };
        // A rate of 0 gives 30, 24 stays 24, 120 is cut to 60.
        picture.FrameRate = request.frameRate > 0 ? Math.Min(request.frameRate, 60) : 30;
        CaptureSource[] sources = [picture, new CaptureSource { Type = SourceType.Audio_AudioListener }];
        if (rtmp)
        {
            string url = request.rtmpPath ?? "";
            FfmpegCommand.HideStreamSecrets(url);
            // ffmpeg cannot tell the container from a push address, hence -f flv. The null file
            // tells Finish that there is no output to check.
            slot = Take.Begin("push", sources, VideoOptions + " -f flv", url, null, RtmpStopped);
        }
        else
        {
            string file = Path.Combine(FfmpegCommand.CaptureFolder, SafeFileName(request.saveVideoName, ".mp4"));
            slot = Take.Begin("video", sources, VideoOptions, file, file, CapturePath);
        }
    }

    static void StartAudio(string? name)
    {
        // A second sound start is ignored without a warning, unlike a second video start.
        if (sound is { Running: true }) return;
        string file = Path.Combine(FfmpegCommand.CaptureFolder, SafeFileName(name, ".m4a"));
        sound = Take.Begin("sound", [new CaptureSource { Type = SourceType.Audio_AudioListener }], AudioOptions, file, file, AudioPath);
    }

    /// <summary>One take: its capture command, and the answer posted once ffmpeg has finished.</summary>
    sealed class Take : Behaviour
    {
        FfmpegCaptureCommand? command;
        FfmpegProcess? run;
        string? file, answer, kind;
        /// <summary>
        /// Between stopping and ended ffmpeg is still closing its output, and Running stays true.
        /// </summary>
        bool stopping, ended;

        public bool Running => !ended && IsAlive(this);

        public static Take Begin(string kind, CaptureSource[] sources, string options, string output, string? file, string answer)
        {
            var so = new SceneObject("Capture " + kind);
            KeepAcrossSceneLoads(so);
            // Kept inactive until both components are set up, so that they become active with
            // their fields filled.
            so.SetActive(false);
            var take = so.AddComponent<Take>();
            var c = so.AddComponent<FfmpegCaptureCommand>();
            c.ExecuteOnStart = false;
            c.CaptureSources = sources;
            c.CaptureOptions = options;
            // The quotes keep a path with spaces in one argument.
            c.CaptureOptionsPath = "\"" + output + "\"";
            (take.command, take.file, take.answer, take.kind) = (c, file, answer, kind);
            so.SetActive(true);
            // ffmpeg does not create missing folders, so this has to come before the start.
            if (file is not null) Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            c.StartFfmpeg();
            Debug.Log(LogPrefix + kind + " started");
            if (kind != "sound") InfoController.Show(SystemTexts.Get("CaptureRecording"), InfoColor.black, 3f);
            return take;
        }

        public void Stop()
        {
            if (stopping || command is null) return;
            stopping = true;
            // Picked up before the stop, so Update and Finish can still ask the process for its
            // exit.
            run = command.Run;
            command.StopFfmpeg();
        }

        protected override void Update()
        {
            if (ended || command is null) return;
            run ??= command.Run;
            if (command.IsRunning || run is { HasExited: false }) return;
            // No stop, no error and no process seen yet: the command has not got going, so keep
            // waiting.
            if (!stopping && command.LastError is null && run is null) return;
            // Set before Finish, so the result is reported once and Running is already false when
            // the answer is posted.
            ended = true;
            Finish();
            Destroy(sceneObject);
        }

        void Finish()
        {
            if (command!.LastError is { } error)
            {
                Debug.LogError(LogPrefix + kind + " refused: " + error);
                InfoController.Show(SystemTexts.Format("CaptureFailed", error), InfoColor.red, 6f);
                return;
            }
            // A push has no file, so its answer carries an empty string.
            if (file is null)
            {
                Debug.Log(LogPrefix + kind + " stopped");
                MessageDispatcher.Post(answer!, null, "", 0f);
                return;
            }
            // ffmpeg exits with 255 when it is interrupted, which is a normal end here. Without a
            // process the code is null, matches neither number and counts as failed.
            if (!File.Exists(file) || run?.ExitCode is not (0 or 255))
            {
                Debug.LogError(LogPrefix + kind + " failed: " + LogRedaction.Apply(run?.LastErrorLine ?? "ffmpeg did not write the file"));
                InfoController.Show(SystemTexts.Format("CaptureFailed", Path.GetFileName(file)), InfoColor.red, 6f);
                return;
            }
            Debug.Log(LogPrefix + kind + " saved to " + file);
            MessageDispatcher.Post(answer!, null, file, 0f);
            if (kind != "sound") InfoController.Show(SystemTexts.Format("CaptureSaved", file), InfoColor.green, 8f);
        }
    }
}
