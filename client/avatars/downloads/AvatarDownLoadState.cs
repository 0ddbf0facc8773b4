namespace NorvexVR.Client.Avatars;

/// <summary>Where a download job stands.</summary>
public enum AvatarDownLoadState
{
    None = 0,
    DownLoading = 1,
    DownLoadCancel = 2,
    DownLoadSuccess = 3,
    DownLoadFail = 4,
    DownloadTimeLimit = 5,
}
