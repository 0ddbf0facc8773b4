/*
 * Entry starts the download for the driver, and OnStay then measures the wait against the
 * manager's limit, or 300 seconds without a live manager.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>The member's model file is being fetched.</summary>
public class AvatarStateModelDownload : AvatarStateBase
{
    /// <summary>
    /// Passed by ref to TimedOut, which clears it with the first error; a new state object starts
    /// with it set again.
    /// </summary>
    public bool showDownloadTimeoutLog = true;

    protected override AvatarStateType OwnType => AvatarStateType.ModelDownload;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateModelDownload driver == null");
            return;
        }
        Debug.Log("AvatarStateModelDownload avatarid = " + driver.GetAvatarId() + " aid = " + driver.GetAvatarAid());
        AvatarServices.Downloads.StartDownload(driver);
    }

    public override void OnStay() =>
        TimedOut(AvatarManager.Live?.downloadMaxWaitTimer ?? 300, ref showDownloadTimeoutLog, "modeldownload timeout reload id  ");
}
