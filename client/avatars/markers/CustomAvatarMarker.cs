using NorvexVR.Engine;

/// <summary>Half-body marker: names the head, hand and laser nodes of a model or its template.</summary>
public class CustomAvatarMarker : Behaviour
{
    public Transform? headroot;
    public float headrotefix;
    public bool isrotx;
    public Transform? leftAnchor;
    public Transform? rightAnchor;
    public bool disabletrigger;
    public bool enabledtrigger;
    public bool isenabled = true;
    public Transform? LaserStart;
    public Transform? namepanel;

    // Renderers found when the meshes are switched; the list is reused.
    readonly List<Renderer> renderers = [];

    /// <summary>Enables or disables the mesh and skinned mesh renderers on this object and its active descendants.</summary>
    public void setenable(bool en)
    {
        renderers.Clear();
        Collect(transform, renderers);
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].enabled = en;
        renderers.Clear();
    }

    static void Collect(Transform t, List<Renderer> into)
    {
        if (!t.sceneObject.activeInHierarchy)
            return;
        foreach (Renderer r in t.sceneObject.GetComponents<Renderer>())
            if (r is MeshRenderer or SkinnedMeshRenderer)
                into.Add(r);
        for (int i = 0; i < t.childCount; i++)
            Collect(t.GetChild(i), into);
    }

    /// <summary>In the desktop third-camera view, meshes hide when the camera comes within 0.2 × scale of the head; applied a frame late.</summary>
    protected override void LateUpdate()
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null || things.isVRApp)
            return;
        if (!things.IsThirdCamera)
        {
            if (!isenabled)
            {
                setenable(true);
                isenabled = true;
            }
            return;
        }
        if (disabletrigger)
        {
            setenable(false);
            isenabled = false;
            disabletrigger = false;
        }
        if (enabledtrigger)
        {
            setenable(true);
            enabledtrigger = false;
            isenabled = true;
        }
        if (headroot is null || !IsAlive(things.PCCamra))
            return;
        double d = Vector3.Distance(headroot.position, things.PCCamra!.position);
        if (0.2 * (double)transform.lossyScale.x > d)
        {
            if (isenabled)
                disabletrigger = true;
        }
        else if (!isenabled)
        {
            enabledtrigger = true;
        }
    }
}
