namespace FrameWork;

/// <summary>GUI ids that open the interface's panels.</summary>
public enum MsgEnum_GUIManager
{
    OpenLoginPanel = 100,
    OpenRegiseterPanel = 101,
    OpenForgetwordPanel = 102,
    OpenChannelPanel = 103,
    OpenUnderMenuPanel = 104,
    OpenRightMenuBarPanel = 105,
    Last = 106,
}
