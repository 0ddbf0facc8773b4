using System.Globalization;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>The panel's GIF button: two seconds at ten frames a second, with the save's progress and then the file's path on the info line.</summary>
public static class GifCapture
{
    public const int Seconds = 2, FramesPerSecond = 10, Width = 320, Height = 180;
    static bool listening;

    /// <summary>Listens for the recorder's reports; once per run.</summary>
    public static void Ensure()
    {
        if (listening) return;
        listening = true;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifSaveProgress), OnProgress, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifLocalPath), OnSaved, immediate: true);
    }

    public static void Record()
    {
        Ensure();
        MessageDispatcher.Post(nameof(VrDispMessageType.StartRecordGif), null,
            new GifRecordData { width = Width, height = Height, FramePerSecond = FramesPerSecond, TimeSecond = Seconds, bRepeat = true }, 0f);
        InfoController.Show(SystemTexts.Get("GifRecording"), InfoColor.black, Seconds + 1f);
    }

    static void OnProgress(IMessage m)
    {
        if (m.Data is float percent)
            InfoController.Show(SystemTexts.Format("GifProgress", percent.ToString("0", CultureInfo.InvariantCulture)), InfoColor.black, 3f);
    }

    static void OnSaved(IMessage m)
    {
        if (m.Data is string path) InfoController.Show(SystemTexts.Format("GifSaved", path), InfoColor.green, 6f);
    }
}
