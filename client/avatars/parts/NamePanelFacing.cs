using NorvexVR.Engine;

/// <summary>Turns a name panel's text towards the camera that draws it, upright, so it reads from every side.</summary>
public class NamePanelFacing : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.main is not { } eye)
            return;
        Vector3 away = transform.position - eye.transform.position;
        away.y = 0f;
        if (away.sqrMagnitude > 1e-6f)
            transform.rotation = Quaternion.LookRotation(away, Vector3.up);
    }
}
