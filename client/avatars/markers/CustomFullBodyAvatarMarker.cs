using NorvexVR.Engine;

/// <summary>Full-body marker: the inverse-kinematics targets, rest poses and the jump check.</summary>
public class CustomFullBodyAvatarMarker : Behaviour
{
    public Transform? headroot;
    public Transform? leftAnchor;
    public Transform? rightAnchor;
    public Transform? footRoot;
    public Transform? DefaltHead;
    public Transform? Defaltleft;
    public Transform? Defaltright;
    public Transform? LaserStart;
    public Transform? namepanel;
    public Vector3 lastpos;
    public SceneObject? root;
    public float checkdistance = 30f;
    public float checktime = 0.2f;
    public float forcesettime = 0.5f;
    public bool forceset;
    public Transform? animationAvatarNameRoot;

    /// <summary>Starts the jump check; it counts from where the avatar is now, not from where it was last seen.</summary>
    protected override void OnEnable()
    {
        lastpos = transform.position;
        DetectDistance();
        InvokeRepeating(nameof(DetectDistance), checktime, checktime);
    }

    protected override void OnDisable() => CancelInvoke(nameof(DetectDistance));

    /// <summary>A move of more than <see cref="checkdistance"/> since the last check holds the rest pose for <see cref="forcesettime"/>.</summary>
    public void DetectDistance()
    {
        Vector3 previous = lastpos;
        lastpos = transform.position;
        if (Vector3.Distance(previous, lastpos) > checkdistance)
        {
            forceset = true;
            CancelInvoke(nameof(SetForcesetFalse));
            Invoke(nameof(SetForcesetFalse), forcesettime);
        }
    }

    public void SetForcesetFalse() => forceset = false;

    /// <summary>The node an animated avatar's name panel follows: "NamePanel" under the head node, made when missing; else the rest head.</summary>
    public Transform? GetNamePanelRoot()
    {
        if (!IsAlive(animationAvatarNameRoot))
        {
            animationAvatarNameRoot = null;
            Transform? head = sceneObject.GetComponent<CustomAvatarHangingPoint>()?.head;
            if (!IsAlive(head))
                head = FindHead(transform);
            if (head is not null)
            {
                Transform? panel = head.Find("NamePanel");
                if (panel is null)
                {
                    panel = new SceneObject("NamePanel").transform;
                    panel.SetParent(head, false);
                    panel.SetLocalPositionAndRotation(Vector3.zero, Quaternion.identity);
                }
                animationAvatarNameRoot = panel;
            }
        }
        return animationAvatarNameRoot ?? DefaltHead;
    }

    // Depth first; nodes switched off (and what is under them) are passed over.
    static Transform? FindHead(Transform t)
    {
        if (!t.sceneObject.activeSelf)
            return null;
        if (t.name == "Head")
            return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindHead(t.GetChild(i)) is { } found)
                return found;
        return null;
    }
}
