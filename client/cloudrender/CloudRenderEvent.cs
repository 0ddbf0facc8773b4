using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>Hooks of the cloud-render touch buttons; the scene sets the objects, every hook does nothing.</summary>
public class CloudRenderEvent : Behaviour
{
    public SceneObject? JumpBtn, MoveJs, RotateJs;
    public Component? JumpBtnCom, MoveJsCom, RotateJsCom;

    public void ResetShow() { }
    public void OnJumpBtnDown() { }
    public void OnJumpBtnUp() { }
    public void OnMoveJsTouchStart() { }
    public void OnMoveJsTouchUp() { }
    public void OnRotateJsTouchStart() { }
    public void OnRotateJsTouchUp() { }
}
