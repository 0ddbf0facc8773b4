using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using NorvexVR.Engine;

/// <summary>
/// Base of the actions that keep one scene object in the same place for every member: the sending member posts
/// its transform when it changed (on frames divisible by <see cref="FrameSend"/>), the others apply what they
/// receive for an object of the same name. A received transform that is not finite or has a zero rotation is
/// dropped; an update from another member clears <see cref="isSending"/>.
/// </summary>
public abstract class MovingObjSyncAction : MessageListenerAction
{
    // read only on the way to sending; declared first so the fields a still run reads lie close together
    SceneObject? heldSeen;
    Transform? heldTransform;
    Transform? comparedTransform;

    public SharedBool islocal = new();
    // The last run's still record: its transform (none when there is no record), the variables whose values it
    // rests on and the variable write count then. The sending switch and the stride are not among them: with the
    // record standing a run ends without a post or a warning whatever they hold.
    Transform? stillTransform;
    SharedBool? stillLocal;
    SharedObject? stillVariable;
    public SharedBool isSending = new();
    public SharedInt FrameSend = new();
    public Vector3 nowpos;
    public Quaternion nowrot = new(0, 0, 0, 0);
    public Vector3 nowscal;

    int comparedChanges;
    int stillWrites;
    bool comparedLocal;
    // what nowpos, nowrot and nowscal held after the last comparison
    Pose compared;

    // Laid out as the runtime lays out nowpos, nowrot and nowscal when it puts them back to back.
    struct Pose
    {
        public Vector3 Pos;
        public Quaternion Rot;
        public Vector3 Scale;
    }

    /// <summary>The variable holding the synchronised object (a scene object or one of its components).</summary>
    protected abstract SharedObject SyncedVariable { get; }

    /// <summary>The synchronised object, or none.</summary>
    protected SceneObject? Synced => HeldObject(SyncedVariable);

    /// <summary>
    /// The synchronised object's transform. While the variable holds the same live scene object its transform is
    /// kept, so a still object costs no walk through the object each frame.
    /// </summary>
    Transform? SyncedTransform()
    {
        var held = SyncedVariable.Value;
        if (held is not null && ReferenceEquals(held, heldSeen) && EngineObject.IsAlive(heldTransform)) return heldTransform;
        heldSeen = held as SceneObject;
        heldTransform = Synced?.transform;
        return heldTransform;
    }

    /// <summary>The mark of transform updates; none in plain moving-object records.</summary>
    protected virtual string? UpdateMark => null;

    public override void OnEnter() => AddListener(WsMessageType.RecieveMovingObj.ToString(), RecieveMovingObj, immediate: true);

    public override void OnExit() => RemoveListener(WsMessageType.RecieveMovingObj.ToString(), RecieveMovingObj, immediate: true);

    public override void OnUpdate()
    {
        if (GlobalState is not { } g) return;
        if (BeforeSending(g)) return;
        if (StillSinceLastRun()) return;
        Send(g);
    }

    // Kept out of line so the still path stays a short call with a small frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Send(mStaticThings g)
    {
        if (!isSending.Value) return;
        int every = FrameSend.Value;
        if (every == 0 || (every is not (1 or -1) && Time.frameCount % every != 0)) return;
        if (SyncedTransform() is not { } t)
        {
            WarnOnce("object", "no object set; nothing sent");
            return;
        }
        bool local = islocal.Value;
        // nothing moved and nothing was set since the last comparison: it would come out the same
        if (ReferenceEquals(t, comparedTransform) && t.changeCount == comparedChanges && local == comparedLocal
            && nowpos.Equals(compared.Pos) && nowrot.Equals(compared.Rot) && nowscal.Equals(compared.Scale))
        {
            Remember(t);
            return;
        }
        Vector3 pos;
        Quaternion rot;
        if (local)
        {
            pos = t.localPosition;
            rot = t.localRotation;
        }
        else
        {
            pos = t.position;
            rot = t.rotation;
        }
        var scale = t.localScale;
        Remember(t);
        comparedTransform = t;
        comparedChanges = t.changeCount;
        comparedLocal = local;
        bool same = Same(pos, nowpos) && rot.x * nowrot.x + rot.y * nowrot.y + rot.z * nowrot.z + rot.w * nowrot.w > 0.999999f && Same(scale, nowscal);
        if (!same) (nowpos, nowrot, nowscal) = (pos, rot, scale);
        compared = new Pose { Pos = nowpos, Rot = nowrot, Scale = nowscal };
        if (same) return;
        MessageDispatcher.Post(WsMessageType.SendMovingObj.ToString(), this, new WsMovingObj
        {
            id = g.mAvatarID, name = t.sceneObject.name, islocal = local, mark = UpdateMark, position = pos, rotation = rot, scale = scale,
        }, 0f);
    }

    /// <summary>
    /// True when the last run compared the transform and since then no variable was written, the variable fields
    /// hold the same variables, the transform's count stands and the <c>now…</c> fields are what it left: this run
    /// would end the same way, without a post or a warning, so it ends here without visiting the variables.
    /// </summary>
    protected bool StillSinceLastRun() => StillSinceLastRun(SyncedVariable);

    /// <summary><see cref="StillSinceLastRun()"/> for a caller that holds the synchronised variable.</summary>
    protected bool StillSinceLastRun(SharedObject variable)
    {
        var t = stillTransform;
        // the count also grows when the transform is destroyed
        return t is not null && SharedVariable.Writes == stillWrites && t.changeCount == comparedChanges
            && ReferenceEquals(islocal, stillLocal) && ReferenceEquals(variable, stillVariable) && NowAsCompared();
    }

    // Only a held scene object's kept transform makes a record: a held component may die while its object lives.
    void Remember(Transform t)
    {
        stillTransform = heldSeen is not null && ReferenceEquals(t, heldTransform) ? t : null;
        (stillLocal, stillVariable, stillWrites) = (islocal, SyncedVariable, SharedVariable.Writes);
    }

    /// <summary>
    /// True when nowpos, nowrot and nowscal hold the bits they held after the last comparison. Equal bits are
    /// equal values; equal values with other bits (0 and -0, two NaNs) only take the longer road.
    /// </summary>
    bool NowAsCompared()
    {
        ref byte now = ref Unsafe.As<Vector3, byte>(ref nowpos);
        ref byte was = ref Unsafe.As<Pose, byte>(ref compared);
        // back to back, the three are 40 bytes from nowpos on: two 16-byte reads and one of 8
        if (Unsafe.ByteOffset(ref now, ref Unsafe.As<Quaternion, byte>(ref nowrot)) == 12
            && Unsafe.ByteOffset(ref now, ref Unsafe.As<Vector3, byte>(ref nowscal)) == 28)
        {
            var d = (Unsafe.ReadUnaligned<Vector128<byte>>(ref now) ^ Unsafe.ReadUnaligned<Vector128<byte>>(ref was))
                | (Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.Add(ref now, 16)) ^ Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.Add(ref was, 16)));
            return d == Vector128<byte>.Zero && Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref now, 32)) == Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref was, 32));
        }
        return SameBits(ref nowpos, ref compared.Pos) && SameBits(ref nowscal, ref compared.Scale)
            && Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.As<Quaternion, byte>(ref nowrot)) == Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.As<Quaternion, byte>(ref compared.Rot));
    }

    static bool SameBits(ref Vector3 a, ref Vector3 b) =>
        Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<Vector3, byte>(ref a)) == Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<Vector3, byte>(ref b))
        && Unsafe.As<float, int>(ref a.z) == Unsafe.As<float, int>(ref b.z);

    static bool Same(Vector3 a, Vector3 b)
    {
        float x = a.x - b.x, y = a.y - b.y, z = a.z - b.z;
        return x * x + y * y + z * z < 9.99999944e-11f;
    }

    /// <summary>Work done before the transform is looked at; true ends this frame's sending.</summary>
    protected virtual bool BeforeSending(mStaticThings g) => false;

    public void RecieveMovingObj(IMessage rMessage)
    {
        if (rMessage.Data is not WsMovingObj record)
        {
            IgnoreData(rMessage, "a WsMovingObj");
            return;
        }
        if (GlobalState is not { } g || SameText(record.id, g.mAvatarID)) return;
        if (Synced is not { } obj)
        {
            WarnOnce("object", "no object set; updates ignored");
            return;
        }
        if (!SameText(record.name, obj.name) || !Acceptable(record)) return;
        isSending.Value = false;
        Received(record, obj);
    }

    /// <summary>False for a record that is dropped whole: it changes nothing, not even <see cref="isSending"/>.</summary>
    protected abstract bool Acceptable(WsMovingObj record);

    protected abstract void Received(WsMovingObj record, SceneObject obj);

    /// <summary>True when the record's transform is finite and its rotation not zero.</summary>
    protected static bool Valid(WsMovingObj r)
    {
        var q = r.rotation;
        if (!Finite(r.position) || !Finite(r.scale) || !float.IsFinite(q.x) || !float.IsFinite(q.y) || !float.IsFinite(q.z) || !float.IsFinite(q.w)) return false;
        return q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w != 0f;
    }

    /// <summary>Applies the record's transform: parent-relative or world position and rotation, then the local scale.</summary>
    protected static void Apply(WsMovingObj r, SceneObject obj)
    {
        var q = r.rotation;
        var t = obj.transform;
        if (r.islocal)
        {
            t.localPosition = r.position;
            t.localRotation = q;
        }
        else
        {
            t.position = r.position;
            t.rotation = q;
        }
        t.localScale = r.scale;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
