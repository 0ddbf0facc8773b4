using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The phone layout of the touch buttons: a login's orientation is reported to the viewer (37), and the layout
/// follows only once the viewer confirms it ("CloudRenderSwitchScreenaccess").
/// </summary>
public class CloudRenderSwitchScreen : Behaviour
{
    public const float PortraitScale = 2.2f, LandscapeScale = 1f;
    public const float PortraitDistance = 3.6f, LandscapeDistance = 2.6f;

    public RectTransform? RunButton, SwitchPresionViewButtton, JumpButton, SettingButton, MicParentButton;

    readonly MessageHandler onReport, onApply;

    public CloudRenderSwitchScreen()
    {
        onReport = m => { if (m.Data is bool portrait) SwitchScreen(portrait); };
        onApply = m => { if (m.Data is bool portrait) CloudRenderSwitchScreenaccess(portrait); };
    }

    protected override void Start()
    {
        MessageDispatcher.AddListener("CloudRenderSwitchScreen", onReport, immediate: true);
        MessageDispatcher.AddListener("CloudRenderSwitchScreenaccess", onApply, immediate: true);
        if (mStaticThings.I is { isCloudRender: true })
            GameManager.instance?.timerManager.doOnce(500, () =>
                SetCameraDistance(mStaticThings.I?.IsPortrait == true ? PortraitDistance : LandscapeDistance, cameraToo: false));
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener("CloudRenderSwitchScreen", onReport, immediate: true);
        MessageDispatcher.RemoveListener("CloudRenderSwitchScreenaccess", onApply, immediate: true);
    }

    /// <summary>Reports the orientation to the viewer; the layout stays until the viewer confirms it.</summary>
    public void SwitchScreen(bool portrait)
    {
        Debug.Log("ReceiveCloudRenderSwitchScreen " + portrait);
        if (mStaticThings.I is { isCloudRender: true })
            CloudRenderManager.Instance?.SendMsg((uint)CR_MsgEnum.SwitchPortraitOrLandscape, portrait ? "1" : "0");
    }

    /// <summary>Applies the confirmed orientation: button scales and places, the settings button, the camera distance.</summary>
    public void CloudRenderSwitchScreenaccess(bool portrait)
    {
        if (mStaticThings.I is { } things) things.IsPortrait = portrait;
        Debug.Log("ReceiveCloudRenderSwitchScreenaccess " + portrait);
        float scale = portrait ? PortraitScale : LandscapeScale;
        foreach (RectTransform? button in new[] { MicParentButton, RunButton, SwitchPresionViewButtton, JumpButton })
            if (IsAlive(button)) button!.transform.localScale = new Vector3(scale, scale, scale);
        Place(RunButton, portrait ? new Vector2(-120f, 450f) : new Vector2(-50f, 241f));
        Place(SwitchPresionViewButtton, portrait ? new Vector2(-120f, 280f) : new Vector2(-50f, 145f));
        Place(JumpButton, portrait ? new Vector2(-120f, 110f) : new Vector2(-145f, 50f));
        if (IsAlive(SettingButton)) SettingButton!.sceneObject.SetActive(!portrait);
        SetCameraDistance(portrait ? PortraitDistance : LandscapeDistance, cameraToo: true);
    }

    static void Place(RectTransform? button, Vector2 at)
    {
        if (IsAlive(button)) button!.anchoredPosition = at;
    }

    static void SetCameraDistance(float distance, bool cameraToo)
    {
        if (ThirdPersionController.Instance is not { } view || !IsAlive(view)) return;
        view.CameraToPersonDistance = -distance;
        if (cameraToo && view.GetThirdPersonCameraController() is { } camera && IsAlive(camera)) camera.defaultDistance = distance;
    }
}
