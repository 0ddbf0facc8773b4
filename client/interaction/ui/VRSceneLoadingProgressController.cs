using System.Globalization;
using NorvexVR.Engine;

/// <summary>The loading screen's progress bar; the scripts that answer "LoadLoadingTemplate" fill its picture and name.</summary>
public class VRSceneLoadingProgressController : Behaviour
{
    /// <summary>Filled by the progress; its child 0 carries the percentage text.</summary>
    public Image? loadprogress;
    public Slider? loadprogressslider;
    public Image? iconimage;
    public Sprite? Defaulticon;
    public Sprite? Loadingicon;
    public Text? scenename;
    public SceneObject? iconroot;

    /// <summary>Asks the scripts for the loading screen's content.</summary>
    public void Init() => MessageDispatcher.Post("LoadLoadingTemplate", null, null);

    /// <summary>Asks again, when a new load starts while the screen shows another picture or name.</summary>
    public void Reinit() => MessageDispatcher.Post("LoadLoadingTemplate", null, null);

    /// <summary>Draws one progress report: the bar runs a little ahead of the reported value, capped at 1.</summary>
    public void LoadingSceneProgress(IMessage message)
    {
        if (message.Data is not WsProgressInfo info) return;
        if (IsAlive(loadprogress)) loadprogress!.fillAmount = info.progress;
        info.progress = Math.Min(info.progress + 0.06f, 1f);
        if (IsAlive(loadprogressslider)) loadprogressslider!.value = info.progress;
        if (IsAlive(loadprogress) && loadprogress!.transform.childCount > 0
            && loadprogress.transform.GetChild(0).GetComponent<Text>() is { } percent)
            percent.text = (info.progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
    }
}
