using System.Globalization;
using NorvexVR.Engine;

/// <summary>Shows an admin the download and load progress that other members report to the room.</summary>
public class VRProgressController : Behaviour
{
    protected override void Start() =>
        MessageDispatcher.AddListener(WsMessageType.RecieveProgress.ToString(), RecieveProgress, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(WsMessageType.RecieveProgress.ToString(), RecieveProgress, immediate: true);

    void RecieveProgress(IMessage message)
    {
        if (message.Data is not WsProgressInfo info) return;
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || !(state!.isAdmin || state.sadmin)) return;
        bool known = info.wsid is not null && mStaticThings.AllStaticAvatarsDic.TryGetValue(info.wsid, out WsAvatarFrame? frame) && frame is not null;
        string who = known ? mStaticThings.AllStaticAvatarsDic[info.wsid!].name ?? "" : info.wsid ?? "";
        string id = "VRProgressController_" + ((known ? 0 : 2) + (info.issceneload ? 0 : 1));
        string text = who + Format(LanguageDataBase.GetLanguageString("VRController", id), info.name)
            + (info.progress * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";
        GameManager.instance?.infoController?.InfoLog(text, InfoColor.black, 3f);
    }

    // A language text with stray braces is shown as it stands rather than failing the line.
    static string Format(string text, string? argument)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, argument); }
        catch (FormatException) { return text; }
    }
}
