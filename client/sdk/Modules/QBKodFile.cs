namespace QuenbySDK;

public partial class QBKodFile
{
    // Completes the caller's own record in place and gives it the default extension when it has none.
    static WsMediaFile Prepared(WsMediaFile mediafile, string? defaultExt)
    {
        ArgumentNullException.ThrowIfNull(mediafile);
        Tools.FormatMediaFileData(mediafile);
        if (defaultExt is not null && string.IsNullOrEmpty(mediafile.ext)) mediafile.ext = defaultExt;
        return mediafile;
    }
}
