/*
 * Sets up a scene in which tests can drive the third-person view step by step. The constructor
 * only prepares the rig, static settings and answer recorder; the view exists once StartView has
 * run, so a test can change settings in between. Request posts a mode value, Walk holds the stick,
 * and the view's replies collect in Answers. Much of the state is static, so Dispose puts it back
 * for the next test.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarView;

/// <summary>
/// A headless engine at 50 steps a second with a desktop user: a floor, the rig (with a character controller
/// and a head camera 1.6 m up) and the own avatar's driver carrying a simple model; the view is installed
/// without the desktop key mapping, and the sticks are driven by code.
/// </summary>
public abstract class ViewTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly Transform Rig, Head;
    protected readonly CharacterController RigController;
    /// <summary>
    /// Stays null when StartView is called without a driver.
    /// </summary>
    protected CustomAvatarDriver? Driver;
    protected ThirdPersionController View = null!;
    protected readonly List<PersionViewModeState> Answers = [];
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly MessageHandler record;
    readonly Vector3 sceneGravity;

    protected ViewTest()
    {
        Host.FrameTime = 0.02f;
        sceneGravity = Physics.gravity;
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Things.isVRApp = false;
        Things.SendAvatar = true;
        // One metre thick and centred at -0.5, so its top is at y = 0, where the controller's
        // capsule ends (0.9 - 1.8 / 2 = 0).
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Rig = new SceneObject("VRROOT").transform;
        RigController = Rig.sceneObject.AddComponent<CharacterController>();
        RigController.height = 1.8f;
        RigController.radius = 0.3f;
        RigController.center = new Vector3(0f, 0.9f, 0f);
        Head = new SceneObject("Head").transform;
        Head.SetParent(Rig, false);
        Head.localPosition = new Vector3(0f, 1.6f, 0f);
        Head.sceneObject.AddComponent<Camera>();
        Things.MainVRROOT = Rig;
        Things.Maincamera = Head;
        AvatarServices.View = new OwnAvatarView();
        record = m => { if (m.Data is PersionViewModeState s) Answers.Add(s); };
        MessageDispatcher.AddListener(ThirdPersionController.SwitchAnswer, record, true);
    }

    /// <summary>Builds the own driver with a model of two renderers.</summary>
    protected CustomAvatarDriver MakeDriver()
    {
        var so = new SceneObject("me");
        so.AddComponent<CustomAvatarConfiger>();
        CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
        // The identity is set before the first step, so the driver already has its id and pose
        // when it first runs.
        driver.avatarData.InitData(new WsAvatarFrame { id = "me", aid = "m", ae = true, wp = Vector3.zero, wr = Quaternion.identity, ws = Vector3.one });
        Host.Step();
        // Both callbacks are cleared before the figure is attached, so neither is consulted for
        // this hand-built model.
        driver.checkAvatarModelShow = null;
        driver.checkNeedLoadModel = null;
        SceneObject figure = PlaceholderAvatarModels.BuildFigure(driver.transform);
        figure.SetActive(true);
        Driver = driver;
        return driver;
    }

    /// <summary>The view with the own driver bound and the first frames run.</summary>
    protected void StartView(bool withDriver = true, bool desktopControls = false)
    {
        if (withDriver)
            MakeDriver();
        View = OwnViewSetup.Install(desktopControls);
        Host.Step();
        // The figure was attached by hand, so the load-done message is posted here, after the view
        // is installed and has run a step.
        if (withDriver)
            MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadAvatarDone), Driver, Driver!.transform);
        // Drops replies from start-up, so a test counts only those it causes.
        Answers.Clear();
    }

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = position;
        so.transform.localScale = size;
        so.AddComponent<BoxCollider>();
        return so;
    }

    protected void Request(int value) => MessageDispatcher.Post(ThirdPersionController.SwitchRequest, this, value);

    protected void Steps(int n) => Host.Step(n);

    /// <summary>
    /// Needs StartView first. The extra step after the release lets the view see the zero input;
    /// Walk(input, 50) therefore runs 51 steps, 1.02 s.
    /// </summary>
    protected void Walk(Vector2 input, int steps)
    {
        View.movejoystick!.SetInput(input);
        Host.Step(steps);
        View.movejoystick.SetInput(Vector2.zero);
        Host.Step();
    }

    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(ThirdPersionController.SwitchAnswer, record, true);
        ThirdPersionController.CurFlipDir = FlipDir.Down;
        ThirdPersonCameraController.gravityDirect = new Vector3(0f, -1f, 0f);
        ThirdPersonCameraController.yRotDefault = 12.8f;
        Physics.gravity = sceneGravity;
        ThirdPersionController.Instance = null;
        OwnAvatar.Sources = new OwnAvatarSources();
        AvatarServices.Reset();
        base.Dispose();
    }
}
