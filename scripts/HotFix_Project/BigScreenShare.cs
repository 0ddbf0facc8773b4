using NorvexVR.Engine;
using QuenbySDK;

namespace HotFix_Project;

/// <summary>
/// The room's big screen: a picture or movie picked here (<c>KODSelectedOneFile</c>) goes on the own screen and
/// to the room as a media frame; one that arrives from the room goes on the screen too. Entering a room shows
/// what it already had: its media and the screen's last placement.
/// </summary>
public static class BigScreenShare
{
    public const string SharedMarker = "HotFix_Project: shared on the big screen ";
    public const string ShownMarker = "HotFix_Project: big screen file ";
    public const string PlacedMarker = "HotFix_Project: big screen placed as the room left it";

    static readonly string[] PictureKinds = ["png", "jpg", "jpeg"];
    static readonly string[] MovieKinds = ["mp4", "mov", "webm", "mkv"];
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.KODSelectedOneFile), OnPicked, immediate: true);
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveMedia), OnMedia, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRDoRecieveConnection), OnRoomAnswered, immediate: true);
    }

    static string KindOf(WsMediaFile f)
    {
        if (!string.IsNullOrEmpty(f.ext)) return f.ext.TrimStart('.').ToLowerInvariant();
        string name = f.name ?? "";
        int dot = name.LastIndexOf('.');
        return dot < 0 ? "" : name[(dot + 1)..].ToLowerInvariant();
    }

    static void OnPicked(IMessage message)
    {
        if (message.Data is not WsMediaFile f) return;
        Tools.FormatMediaFileData(f);
        string kind = KindOf(f);
        if (!PictureKinds.Contains(kind) && !MovieKinds.Contains(kind)) return;
        f.ext = kind;
        Show(f);
        Debug.Log(SharedMarker + f.name);
        MessageDispatcher.Post(nameof(WsMessageType.SendMedia), null,
            new WsMediaFrame { wsid = mStaticThings.I?.mWsID, files = [f], isupdate = f.isupdate }, 0f);
    }

    static void OnMedia(IMessage message)
    {
        if (message.Data is WsMediaFrame { files: [var f, ..] } && f is not null) Show(f);
    }

    // The room's answer carries its media and the screen's last record; an empty record means the screen was never placed.
    static void OnRoomAnswered(IMessage message)
    {
        if (message.Data is not ConnectAvatars room) return;
        if (room.nowmedia is { files: [var f, ..] } && f is not null) Show(f);
        if (room.nowbigscreen is { id.Length: >= 2 } screen)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenSetPos), null, screen, 0f);
            Debug.Log(PlacedMarker);
        }
    }

    static void Show(WsMediaFile f)
    {
        string kind = KindOf(f);
        // Each screen gets its own record: the screen completes it in place.
        var copy = new WsMediaFile
        {
            roomurl = f.roomurl, preurl = f.preurl, url = f.url, name = f.name, size = f.size, mtime = f.mtime,
            ext = f.ext, fileMd5 = f.fileMd5, isupdate = f.isupdate,
        };
        if (PictureKinds.Contains(kind)) QBBigScreen.SetBigScreenShowImage(copy, 0f);
        else if (MovieKinds.Contains(kind)) QBKodFile.LoadBigScreenMovieFile(copy, 0f);
        else return;
        Debug.Log(ShownMarker + f.name);
    }
}
