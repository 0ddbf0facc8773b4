/*
 * Mirrors the global state into variables that a state machine can read. GetSceneObjects does the
 * whole copy: OnEnter runs it once, and OnUpdate repeats it while the action stays active. The
 * copy goes one way, so a value that a machine writes into one of these variables does not reach
 * the global state and is lost at the next copy.
 */
using NorvexVR.Engine;

/// <summary>
/// Copies the global state's anchors and own values into variables of the same names, once or, with
/// <see cref="everyframe"/>, every frame. An absent anchor gives none. Without the global state it copies nothing.
/// </summary>
public class GetVRSceneObjects : MessageListenerAction
{
    public bool everyframe;
    public SharedObject Maincamera = new();
    public SharedObject LeftHand = new();
    public SharedObject RightHand = new();
    public SharedObject LeftTeleportAnchor = new();
    public SharedObject RightTeleportAnchor = new();
    public SharedObject LeftFingerPointerAnchor = new();
    public SharedObject RightFingerPointerAnchor = new();
    public SharedObject MainVRROOT = new();
    public SharedObject LaserPoint = new();
    public SharedObject GlbRoot = new();
    public SharedObject GlbSceneRoot = new();
    public SharedObject GlbOjbRoot = new();
    public SharedObject BigscreenRoot = new();
    public SharedInt msex = new();
    public SharedString mWsID = new();
    public SharedString mAvatarID = new();
    public SharedString mNickName = new();
    public SharedBool GMEconnected = new();
    public SharedString NowSelectedAvatarWsid = new();
    public SharedString NowEngineVersion = new();
    public SharedInt nowMicVol = new();
    public SharedBool MicEnabled = new();
    public SharedBool isVRApp = new();
    public SharedBool ismobile = new();
    public SharedInt AutoPlayScene = new();
    public SharedString startaid = new();
    public SharedObject MenuAnchor = new();
    public SharedBool Isadmin = new();
    public SharedBool Sadmin = new();
    public SharedBool IsDrawingenabled = new();
    public SharedString nowRoomExID = new();
    /// <summary>
    /// Text and not a bool, unlike MicEnabled, so a machine has to compare it as a string.
    /// </summary>
    public SharedString nowRoomExEnabled = new();
    public SharedString nowRoomChID = new();

    public override void OnEnter()
    {
        GetSceneObjects();
        // Finishes even if there was no global state to copy, so the variables may then still hold
        // their earlier values.
        if (!everyframe) Finish();
    }

    /// <summary>
    /// Does not test everyframe itself; the single copy relies on the Finish call in OnEnter.
    /// </summary>
    public override void OnUpdate() => GetSceneObjects();

    /// <summary>
    /// Covers two cases: a transform that was never set, and one whose engine object is gone while
    /// the reference remains. Both give null, so sceneObject is not read from a dead object.
    /// </summary>
    static SceneObject? Of(Transform? t) => t is not null && EngineObject.IsAlive(t) ? t.sceneObject : null;

    public void GetSceneObjects()
    {
        // Returns before the first write, so every variable keeps its value. An absent anchor in a
        // present state is different: its variable is set to null.
        if (GlobalState is not { } s) return;
        Maincamera.Value = Of(s.Maincamera);
        LeftHand.Value = Of(s.LeftHand);
        RightHand.Value = Of(s.RightHand);
        LeftTeleportAnchor.Value = Of(s.LeftTeleportAnchor);
        RightTeleportAnchor.Value = Of(s.RightTeleportAnchor);
        LeftFingerPointerAnchor.Value = Of(s.LeftFingerPointerAnchor);
        RightFingerPointerAnchor.Value = Of(s.RightFingerPointerAnchor);
        MainVRROOT.Value = Of(s.MainVRROOT);
        LaserPoint.Value = Of(s.LaserPoint);
        GlbRoot.Value = Of(s.GlbRoot);
        GlbSceneRoot.Value = Of(s.GlbSceneRoot);
        GlbOjbRoot.Value = Of(s.GlbOjbRoot);
        BigscreenRoot.Value = Of(s.BigscreenRoot);
        msex.Value = s.msex;
        mWsID.Value = s.mWsID;
        mAvatarID.Value = s.mAvatarID;
        mNickName.Value = s.mNickName;
        // Some sources are spelled differently from their variables, here GMEconected, and below
        // NowSelectedAvararid, isdrawingon and nowRoomGMEroomExID, so check both sides of the
        // assignment before renaming either.
        GMEconnected.Value = s.GMEconected;
        NowSelectedAvatarWsid.Value = s.NowSelectedAvararid;
        NowEngineVersion.Value = s.now_EngineVersion;
        nowMicVol.Value = s.nowMicVol;
        MicEnabled.Value = s.MicEnabled;
        isVRApp.Value = s.isVRApp;
        ismobile.Value = s.ismobile;
        AutoPlayScene.Value = s.AutoPlayScene;
        startaid.Value = s.startaid;
        MenuAnchor.Value = Of(s.MenuAnchor);
        Isadmin.Value = s.isAdmin;
        Sadmin.Value = s.sadmin;
        IsDrawingenabled.Value = s.isdrawingon;
        nowRoomExID.Value = s.nowRoomGMEroomExID;
        nowRoomExEnabled.Value = s.nowRoomExEnabled;
        nowRoomChID.Value = s.nowRoomChID;
    }
}
