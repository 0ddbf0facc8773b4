using NorvexVR.Engine;

/// <summary>Turns its object to face the viewer's camera every frame.</summary>
public class LookAtController : Behaviour
{
    protected override void Update()
    {
        if (mStaticThings.I is not { } st) return;
        var cam = st.IsThirdCamera ? st.PCCamra : st.GetCurrentMainCamera();
        if (cam is not null) transform.LookAt(cam.position, Vector3.up);
    }
}

/// <summary>Follows the main camera's position and trails its rotation, catching up in about a second.</summary>
public class LookAtLerpController : Behaviour
{
    protected override void Start()
    {
        if (mStaticThings.I?.GetCurrentMainCamera() is { } cam) transform.rotation = cam.rotation;
    }

    protected override void Update()
    {
        if (mStaticThings.I?.GetCurrentMainCamera() is not { } cam) return;
        transform.position = cam.position;
        transform.rotation = Quaternion.Lerp(transform.rotation, cam.rotation, Time.deltaTime);
    }
}

/// <summary>Faces the viewer; on flat screens hides <see cref="enobj"/> while the PC camera is nearer than <see cref="distance"/>.</summary>
public class LookAtNearController : Behaviour
{
    public SceneObject? enobj;
    public float distance;
    public bool isenabled = true;

    protected override void Update()
    {
        if (mStaticThings.I is not { } st) return;
        if (st.IsThirdCamera)
        {
            if (st.PCCamra is { } pc) transform.LookAt(pc.position, Vector3.up);
        }
        else if (st.GetCurrentMainCamera() is { } cam)
        {
            transform.LookAt(cam.position, st.IsFliping ? cam.up : -Physics.gravity.normalized);
        }
        if (st.isVRApp) return;
        if (st.IsThirdCamera && st.PCCamra is { } near)
        {
            bool close = Vector3.Distance(transform.position, near.position) < distance * transform.lossyScale.x;
            enobj?.SetActive(!close);
            isenabled = !close;
        }
        else if (!isenabled)
        {
            enobj?.SetActive(true);
            isenabled = true;
        }
    }
}

/// <summary>Turns about the vertical axis only, towards the camera.</summary>
public class LookAtupController : Behaviour
{
    protected override void Update()
    {
        if (mStaticThings.I is not { } st) return;
        var cam = st.IsThirdCamera ? st.PCCamra : st.Maincamera;
        if (cam is null) return;
        var p = cam.position;
        transform.LookAt(new Vector3(p.x, transform.position.y, p.z), Vector3.up);
    }
}
