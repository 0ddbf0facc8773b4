/*
 * Runs the aiming half of a teleport. ToggleDisplay opens the arc and, for the single and all
 * kinds, prepares preview figures of the members concerned. While displayActive is set,
 * FixedUpdate calls StepArc, which traces the curve, posts enter and exit messages for the object
 * hit, classifies the landing and draws the line. Teleport commits from the state the last step
 * left behind (groundPos, TeleEnabled and the mark flags) and then closes the arc. The
 * VRPlayceporterController on the same object supplies the members' positions and the arrow.
 */
using NorvexVR.Engine;

/// <summary>
/// The teleport arc: a ballistic line from the right teleport anchor that classifies where it lands, previews
/// the moved members and commits the teleport.
/// </summary>
public class VRPlayceporter : Behaviour
{
    public SceneObject? positionMarker;
    public Transform? bodyTransforn;
    public LayerMask excludeLayers;
    public float angle = 45f;
    public float MaxTeleAngle = 20f;
    public bool TeleEnabled;
    public SceneObject? PlayceMark;
    /// <summary>
    /// Preview figures by member id. CreateFigures fills it; closing the arc destroys the figures
    /// and clears it, so references held elsewhere go dead.
    /// </summary>
    public Dictionary<string, SceneObject> playceDic = new();
    public Material? onMat;
    public Material? offMat;
    public float strength = 10f;
    public float fixstrength = 10f;
    public WsTeleportKind NowTeleKind;
    /// <summary>
    /// Counts the start point too: 300 vertices make 299 segments, or 2.99 s of flight at 0.01 s
    /// each.
    /// </summary>
    public int maxVertexcount = 300;
    /// <summary>
    /// Seconds of flight between two vertices. StepArc overwrites it from the rig's scale, so a
    /// value set elsewhere lasts until the next step.
    /// </summary>
    public float vertexDelta = 0.01f;
    public LineRenderer? arcRenderer;
    public Vector3 velocity;
    public Vector3 groundPos;
    public Vector3 lastNormal;
    public bool groundDetected;
    public SceneObject? nowhitObj;
    /// <summary>
    /// The object last announced by an enter message; comparing it with nowhitObj limits the
    /// messages to changes of target.
    /// </summary>
    public SceneObject? lasthitObj;
    public bool isGetVRMeshMark;
    public bool isGetVRGroupMark;
    public bool isGetVRDotMark;
    public List<Vector3> vertexList = new();
    public bool displayActive;

    VRPlayceporterController? Controller => GetComponent<VRPlayceporterController>();

    protected override void Awake()
    {
        arcRenderer = GetComponent<LineRenderer>();
        if (arcRenderer is not null)
            arcRenderer.enabled = false;
        positionMarker?.SetActive(false);
    }

    protected override void Start()
    {
        if (IsAlive(mStaticThings.I))
            bodyTransforn = mStaticThings.I!.MainVRROOT;
    }

    protected override void FixedUpdate()
    {
        if (displayActive)
            StepArc();
    }

    static Transform? Rig => mStaticThings.I?.MainVRROOT;

    /// <summary>One fixed step of the arc: trace, classify, draw, and follow the anchor.</summary>
    public void StepArc()
    {
        float s = IsAlive(Rig) ? Rig!.lossyScale.x : 1f;
        // Launch speed grows more slowly than the rig: scale 1 gives 10 * (1/6 + 0.8333) = 10,
        // scale 7 gives 20. The time step below grows in full proportion, so a larger rig gets a
        // longer, coarser curve.
        fixstrength = strength * (s / 6f + 0.8333333f);
        vertexDelta = s * 0.01f;
        Trace();
        if (nowhitObj != lasthitObj)
        {
            // Enter for the new object goes out before exit for the old one, so a listener that
            // remembers one current object must compare coll on exit before clearing it.
            MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointEnter), this,
                new PlayceEnterMessage { coll = nowhitObj, teleportKind = NowTeleKind });
            if (lasthitObj is not null)
                MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointExit), this,
                    new PlayceEnterMessage { coll = lasthitObj, teleportKind = NowTeleKind });
            lasthitObj = nowhitObj;
        }
        if (groundDetected && IsAlive(positionMarker))
        {
            positionMarker!.transform.position = groundPos + lastNormal * 0.0001f;
            if (IsAlive(Rig))
                positionMarker.transform.eulerAngles = Rig!.eulerAngles;
        }
        Classify();
        Draw(IsAlive(Rig) ? Rig!.localScale.x : 1f);
        Transform? anchor = mStaticThings.I?.RightTeleportAnchor;
        if (IsAlive(anchor))
        {
            transform.position = anchor!.position;
            transform.rotation = anchor.rotation;
        }
    }

    /// <summary>
    /// Walks the curve until a linecast hits or maxVertexcount is reached. Without a hit,
    /// groundPos, lastNormal and nowhitObj keep the values of the last hit; groundDetected tells
    /// whether they belong to this step.
    /// </summary>
    void Trace()
    {
        vertexList.Clear();
        groundDetected = false;
        // Tilts forward by angle about the right axis: a level anchor at 45 degrees and speed 10
        // starts with about 7.07 forward and 7.07 up.
        velocity = Quaternion.AngleAxis(-angle, transform.right) * transform.forward * fixstrength;
        Vector3 p = transform.position;
        vertexList.Add(p);
        Vector3 g = Physics.gravity;
        float t = vertexDelta;
        int mask = ~excludeLayers.value;
        while (!groundDetected && vertexList.Count < maxVertexcount)
        {
            // This is the exact step for constant acceleration: it needs the velocity at the
            // segment's start, so velocity may be advanced only afterwards.
            Vector3 next = p + velocity * t + g * (t * t * 0.5f);
            velocity += g * t;
            // Stored before the test, so the drawn line ends with the segment that hit, at or
            // slightly past groundPos.
            vertexList.Add(next);
            if (Physics.Linecast(p, next, out RaycastHit hit, mask))
            {
                groundDetected = true;
                groundPos = hit.point;
                lastNormal = hit.normal;
                nowhitObj = hit.transform?.sceneObject;
            }
            p = next;
        }
    }

    void Classify()
    {
        isGetVRMeshMark = isGetVRGroupMark = isGetVRDotMark = false;
        if (IsAlive(nowhitObj))
        {
            // The marks are looked up on the hit object itself, so a mark on its parent or child
            // has no effect.
            isGetVRMeshMark = nowhitObj!.GetComponent<VRPlayceMeshMark>() is not null;
            isGetVRGroupMark = nowhitObj.GetComponent<VRPlayceGroupMark>() is not null;
            isGetVRDotMark = nowhitObj.GetComponent<VRPlayceDotMark>() is not null;
        }
        bool previews = NowTeleKind is WsTeleportKind.single or WsTeleportKind.all;
        // MaxTeleAngle is not a slope in degrees: 20 gives a limit of 1 - 20/90 = 0.778 for the
        // normal's y, which admits slopes up to about 38.9 degrees. Steeper ground drops to the
        // branches below with isGetVRMeshMark still true.
        if (isGetVRMeshMark && lastNormal.y > 1f - MaxTeleAngle / 90f)
        {
            SetMaterial(onMat);
            TeleEnabled = true;
            if (IsAlive(positionMarker))
            {
                Vector3 scale = IsAlive(Rig) ? Rig!.lossyScale : Vector3.one;
                // For a single member the marker shows that member's scale; without a live frame
                // for the selection it keeps the rig's.
                if (NowTeleKind == WsTeleportKind.single && mStaticThings.I is { } things
                    && mStaticThings.DynClientAvatarsDic.TryGetValue(things.NowSelectedAvararid, out WsAvatarFrameJian? frame))
                    scale = frame.ws;
                positionMarker!.transform.localScale = scale;
                positionMarker.SetActive(true);
            }
            if (previews)
                UpdateFigures(true);
        }
        else if (isGetVRGroupMark || isGetVRDotMark)
        {
            SetMaterial(onMat);
            TeleEnabled = true;
            positionMarker?.SetActive(false);
            UpdateFigures(false);
        }
        else
        {
            SetMaterial(offMat);
            TeleEnabled = false;
            positionMarker?.SetActive(false);
            if (previews)
                UpdateFigures(false);
        }
    }

    void SetMaterial(Material? material)
    {
        if (arcRenderer is not null && material is not null)
            arcRenderer.sharedMaterial = material;
    }

    void Draw(float s)
    {
        if (arcRenderer is null)
            return;
        arcRenderer.positionCount = vertexList.Count;
        arcRenderer.SetPositions(vertexList.ToArray());
        // The width follows the rig's scale: at scale 2 the line is 0.1 wide at the start, 0.4
        // halfway, 0.6 at 80 % and 0.1 at the end.
        arcRenderer.widthCurve = new AnimationCurve(new Keyframe(0f, 0.05f * s), new Keyframe(0.5f, 0.2f * s),
            new Keyframe(0.8f, 0.3f * s), new Keyframe(1f, 0.05f * s));
    }

    /// <summary>
    /// Asks the controller for the positions again on each call, so the figures follow members who
    /// move while the user aims. A member without a figure is skipped.
    /// </summary>
    void UpdateFigures(bool show)
    {
        VRPlayceporterController? controller = Controller;
        if (controller is null || playceDic.Count == 0)
            return;
        Vector3 spot = groundPos + lastNormal * 0.01f;
        WsMultiTeleportInfo all = controller.GetAllWsTeleInfo(new WsTeleportInfo
        {
            TeleKind = WsTeleportKind.myself,
            TeleTarget = new WsTeleTransform { position = spot },
        });
        foreach (WsTeleTransform member in all.AllTeleTransforms)
        {
            if (member.id is null || !playceDic.TryGetValue(member.id, out SceneObject? figure) || !IsAlive(figure))
                continue;
            figure.SetActive(show);
            // A single figure stands on the aimed point itself; with the all kind each keeps its
            // place in the moved formation.
            figure.transform.position = NowTeleKind == WsTeleportKind.single ? spot : member.position;
            figure.transform.rotation = member.originalrotation;
            figure.transform.localScale = member.scale;
        }
    }

    void CreateFigures()
    {
        VRPlayceporterController? controller = Controller;
        if (controller is not null && IsAlive(PlayceMark))
        {
            // Only the ids are used here, so the target can stay blank; Classify shows and places
            // the figures later.
            WsMultiTeleportInfo members;
            if (NowTeleKind == WsTeleportKind.all)
                members = controller.GetAllWsTeleInfo(new WsTeleportInfo { TeleKind = WsTeleportKind.all, TeleTarget = new WsTeleTransform() });
            else
                members = controller.GetsingleWsTeleInfo(new WsTeleportInfo { TeleKind = WsTeleportKind.single, TeleTarget = new WsTeleTransform { id = SelectedId() } });
            foreach (WsTeleTransform member in members.AllTeleTransforms)
            {
                // Opening again without closing meets ids that already have a figure; a second
                // clone would replace the first in the dictionary and leave it undestroyed.
                if (member.id is null || playceDic.ContainsKey(member.id))
                    continue;
                SceneObject figure = Instantiate(PlayceMark!);
                figure.name = "_tele_temp_" + member.id;
                figure.SetActive(false);
                playceDic[member.id] = figure;
            }
        }
        displayActive = true;
    }

    static string SelectedId() =>
        mStaticThings.I is { } things && mStaticThings.AllStaticAvatarsDic.TryGetValue(things.NowSelectedAvararid, out WsAvatarFrame? frame)
            ? frame.id ?? "" : "";

    /// <summary>Shows or hides the arc for a kind of teleport.</summary>
    public void ToggleDisplay(bool active, WsTeleportKind tpk)
    {
        // Set before the branches because CreateFigures reads it. On closing, the exit message
        // therefore carries the kind passed in, not the one that was open.
        NowTeleKind = tpk;
        if (arcRenderer is not null)
            arcRenderer.enabled = active;
        if (active)
        {
            if (tpk is WsTeleportKind.single or WsTeleportKind.all)
                CreateFigures();
            else
                displayActive = true;
            return;
        }
        positionMarker?.SetActive(false);
        foreach (SceneObject figure in playceDic.Values)
            Destroy(figure);
        playceDic.Clear();
        displayActive = false;
        if (lasthitObj is not null)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointExit), this,
                new PlayceEnterMessage { coll = lasthitObj, teleportKind = NowTeleKind });
            // Forgetting the object lets the next opening announce it again, even when the arc
            // lands on the same one.
            lasthitObj = null;
        }
    }

    /// <summary>Commits the shown arc.</summary>
    public void Teleport(WsTeleportKind tpk)
    {
        VRPlayceporterController? controller = Controller;
        bool arrow = controller?.ArrowEnabled ?? false;
        // On ground that is too steep the mark flag alone would pass, hence TeleEnabled;
        // groundDetected rules out a point kept from an earlier step.
        if (groundDetected && TeleEnabled && isGetVRMeshMark)
        {
            var target = new WsTeleTransform
            {
                position = groundPos + lastNormal * 0.01f,
                rotation = controller?.ArrowRotation ?? Quaternion.identity,
                id = SelectedId(),
                objname = nowhitObj?.name,
            };
            MessageDispatcher.Post(nameof(VrDispMessageType.TeleportTo), this,
                new WsTeleportInfo { TeleKind = tpk, TeleTarget = target, isArrow = arrow });
            if ((int)tpk is >= 0 and <= 2)
                MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePort), this,
                    new PlacePortObj { telekind = (int)tpk, isGroup = tpk == WsTeleportKind.all, isArrow = arrow });
        }
        else if (IsAlive(nowhitObj) && (isGetVRGroupMark || isGetVRDotMark))
        {
            // A place gets no TeleportTo message: VRPlaycePort carries the place object instead of
            // a point. The group mark wins when both marks are present.
            SceneObject? place = isGetVRGroupMark
                ? nowhitObj!.GetComponent<VRPlayceGroupMark>()?.PlayceGroup
                : nowhitObj!.GetComponent<VRPlayceDotMark>()?.PlayceDot;
            MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePort), this,
                new PlacePortObj { nowselectobj = place, telekind = (int)NowTeleKind, isGroup = isGetVRGroupMark, isArrow = arrow });
        }
        // The arc closes even when nothing was committed. The controller's trigger fields stay as
        // they are until CancelTeleporter or another mode resets them.
        ToggleDisplay(false, WsTeleportKind.myself);
    }
}
