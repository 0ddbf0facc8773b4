/// <summary>Dispatcher messages between the scripts' cloud-render module, the system scripts and the cloud-render manager.</summary>
public enum CloudRenderMessageType
{
    /// <summary>Data: the exit text the remote viewer gets when the room is left.</summary>
    CloudRender_SetExitData = 0,
    /// <summary>Data: bool, the viewer's app runs the voice service itself.</summary>
    CloudRender_SetOpenAgora = 1,
    /// <summary>Data: bool, show (true) or hide the viewer's joysticks.</summary>
    CloudRender_SetOpenOrCloseJoystick = 2,
    /// <summary>Data: the jump text for the mini program.</summary>
    CloudRender_JumpToMiniProgram = 3,
}
