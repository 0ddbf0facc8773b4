namespace QuenbySDK;

/// <summary>Orders between the scripts and a PDF viewer on a scene object; the names are dispatcher messages.</summary>
public enum PDFPlugingOrder
{
    InitPDFRendererPlayer,
    GetPDFTexture,
    SendPDFTexture,
    GetPDFTotalPageCount,
    SendPDFTotalPageCount,
}

/// <summary>Orders between the scripts and a video player on a scene object; the names are dispatcher messages.</summary>
public enum VideoPlugingOrder
{
    OpenVideoFromURL,
    OpenVideoFromURLDone,
    PauseVideo,
    PlayVideo,
    StopVideo,
    IsMuteVideo,
    SeekVideo,
    SetVolumeVideo,
    SendCurrentTimeVideo,
    GetCurrentTimeVideo,
    SendVideoPlayerInfo,
    GetVideoPlayerInfo,
    SendVideoTexture,
    GetVideoTexture,
    IsLoopVideo,
    FirstFrameReady,
    ReadyToPlay,
    Started,
    FinishedPlaying,
}
