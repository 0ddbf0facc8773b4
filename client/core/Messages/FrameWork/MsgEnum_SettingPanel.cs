namespace FrameWork;

/// <summary>GUI ids of the settings panel.</summary>
public enum MsgEnum_SettingPanel
{
    Start = 900,
    SetControlBtnState = 901,
    ChangeKodBtnState = 902,
    Last = 903,
}
