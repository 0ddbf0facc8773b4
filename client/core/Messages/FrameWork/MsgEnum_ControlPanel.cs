namespace FrameWork;

/// <summary>GUI ids of the control panel.</summary>
public enum MsgEnum_ControlPanel
{
    Start = 600,
    ShowPanelByType = 601,
    ControlBtnClickAC = 602,
    Last = 603,
}
