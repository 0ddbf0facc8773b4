using NorvexVR.Engine;

/// <summary>Per-driver tuning and the templates and widgets a driver builds its bodies from.</summary>
public class CustomAvatarConfiger : Behaviour
{
    public SceneObject? fullbodyTemplate;
    public SceneObject? halfbodyTemplate;
    public SceneObject? fullbodyTemplate2;
    public SceneObject? halfbodyTemplate2;
    public SceneObject? otherBodyTemplate;
    public ReadyPlayerMeHalfStringDefine halfbodyStringDefine = new();
    public ReadyPlayerMeFullStringDefine fullbodyStringDefine = new();
    public ReadyPlayerMeHalfStringDefine halfbodyStringDefine2 = new();
    public ReadyPlayerMeFullStringDefine fullbodyStringDefine2 = new();
    /// <summary>The flat placeholder figure.</summary>
    public SceneObject? PaperAvatar;
    public Text? namePanelText;
    public SceneObject? namePanelSpeak;
    public Text? fpsText;
    /// <summary>Frames between state evaluations.</summary>
    public int avatarFrameUpdateRate = 15;
    /// <summary>Added to the model distance limit.</summary>
    public float avatarHideFixLenth = -0.2f;
    /// <summary>Seconds before a released driver is destroyed.</summary>
    public float delayDestroyAvatar = 5f;
    /// <summary>Show the paper figure while the model loads.</summary>
    public bool bLoadingShowPaper;
}
