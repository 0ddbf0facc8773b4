using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBBigScreen
{
    static BigScreenController? Screen =>
        GameManager.Instance?.bigScreenController is { } c && EngineObject.IsAlive(c) ? c : null;

    /// <summary>Shows or hides the shared big screen (it tells the room itself), then stores the choice in the room's saved data.</summary>
    public static void ShowBigScreen(bool bshow, float delay)
    {
        if (Screen is { } screen) screen.EnableBigscreen(bshow);
        else Debug.LogWarning("ShowBigScreen: there is no big screen");
        MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), "",
            new VRSaveRoomData { key = "BigScreenIsShow", value = bshow ? "1" : "0" }, delay);
    }

    /// <summary>Sizes the big screen's canvas to <paramref name="width"/> / <paramref name="height"/>; a height of 0 or less does nothing.</summary>
    public static void SetBigScreenSize(float width, float height)
    {
        if (Screen is not { } screen || !(height > 0f)) return;
        screen.SetBigscreenWidth(width / height);
    }

    /// <summary>Puts the script's picture on the big screen; with <paramref name="sendevent"/> it is also announced as a shown image.</summary>
    public static void SetBigScreenShowImage(Texture2D? tex, bool sendevent, float delay)
    {
        if (tex is null) return;
        if (Screen is { } screen) screen.SetBigScreenImage(tex);
        else Debug.LogWarning("SetBigScreenShowImage: there is no big screen");
        if (sendevent) MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowImage), "", tex, delay);
    }

    // The media-file record is completed in place before it is posted.
    static WsMediaFile? Formatted(WsMediaFile? file)
    {
        if (file is not null) Tools.FormatMediaFileData(file);
        return file;
    }
}
