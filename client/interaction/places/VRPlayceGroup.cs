/*
 * Highlights a group while the arc points at it and passes the pointing on to its dots. OnEnter
 * and OnExit answer the same messages as the dots do, and post them again once per dot with that
 * dot's collider; the dots then show or remove their own figures. The posted copies also reach
 * this group's handlers, where Mine drops them because the collider is a different one.
 */
using NorvexVR.Engine;

/// <summary>A place group: a named set of dots; pointing at it previews one member on each dot.</summary>
public class VRPlayceGroup : Behaviour
{
    public SceneObject? _coll;
    public List<VRPlayceDot?> _VRPlayceDots = new();
    public SceneObject? _sphere;
    public SceneObject? _tip;
    public Material? playcetip_normal;
    public Material? playcetip_sel;

    protected override void Start()
    {
        // Dead entries would use up a member in the pairing by index that OnEnter does, so they go
        // before the first message.
        _VRPlayceDots.RemoveAll(d => !IsAlive(d));
        if (IsAlive(_coll))
            (_coll!.GetComponent<VRPlayceGroupMark>() ?? _coll.AddComponent<VRPlayceGroupMark>()).PlayceGroup = sceneObject;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRPlaycePointEnter), OnEnter, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRPlaycePointExit), OnExit, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRPlaycePointEnter), OnEnter, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRPlaycePointExit), OnExit, immediate: true);
    }

    bool Mine(IMessage message) => message.Data is PlayceEnterMessage enter && IsAlive(_coll) && enter.coll == _coll;

    void Paint(Material? material)
    {
        if (material is null)
            return;
        foreach (SceneObject? part in new[] { _tip, _sphere })
            if (part?.GetComponent<Renderer>() is { } renderer)
                renderer.sharedMaterial = material;
    }

    void OnEnter(IMessage message)
    {
        if (!Mine(message))
            return;
        Paint(playcetip_sel);
        _tip?.transform.TweenKill();
        _sphere?.transform.TweenKill();
        _tip?.transform.TweenScale(1.6f, 0.6f).SetEase(Ease.OutBack).SetId(_coll);
        _sphere?.transform.TweenScale(1.4f, 0.4f).SetEase(Ease.Linear).SetId(_coll);
        // The i-th dot gets the i-th member, and the shorter list ends the loop: 3 dots and 5
        // members preview the first 3 members, 5 dots and 3 members leave the last 2 dots alone.
        List<string> members = mStaticThings.AllStaticAvatarsDic.Keys.ToList();
        for (int i = 0; i < _VRPlayceDots.Count && i < members.Count; i++)
            MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointEnter), this,
                new PlayceEnterMessage { coll = _VRPlayceDots[i]?._coll, teleportKind = WsTeleportKind.all, wsid = members[i] });
    }

    void OnExit(IMessage message)
    {
        if (!Mine(message))
            return;
        Paint(playcetip_normal);
        _tip?.transform.TweenKill();
        _sphere?.transform.TweenKill();
        _tip?.transform.TweenScale(1f, 0.3f).SetEase(Ease.Linear).SetId(_coll);
        _sphere?.transform.TweenScale(1f, 0.3f).SetEase(Ease.Linear).SetId(_coll);
        // Each dot is told, with or without a preview; one that has no figure has nothing to
        // delete.
        foreach (VRPlayceDot? dot in _VRPlayceDots)
            MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointExit), this,
                new PlayceEnterMessage { coll = dot?._coll, teleportKind = WsTeleportKind.all, wsid = "" });
    }
}
