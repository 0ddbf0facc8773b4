/*
 * Exercises several small controllers without a window: voice badge, loading bar, exit dialog,
 * trigger clicks, hand hints and progress line. Each test builds scene objects, wires the public
 * fields by hand, then drives the controller by a direct call or a posted message and reads back
 * fields or recorded messages. Tests that create a GameManager clear its static instance at the
 * end, because it would outlive the test.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Interaction;

public class SmallControllerTests : CoreStateTest
{
    /// <summary>
    /// Filled by the listeners that Record adds, in the order of delivery. A test must call Record
    /// before the action it wants to see.
    /// </summary>
    readonly List<IMessage> posted = [];

    void Record(params string[] names)
    {
        // Immediate delivery lets a test assert right after posting, without stepping the host.
        foreach (string name in names) MessageDispatcher.AddListener(name, posted.Add, immediate: true);
    }

    static SceneObject Child(string name) => new(name);

    /// <summary>
    /// With minVolFlash at 10, a volume of 5 lights no bar, 60 lights two and 120 lights all three.
    /// A negative volume means the microphone is off: the off logo replaces the idle one.
    /// </summary>
    [Theory]
    [InlineData(60, false, true, true, true, false)]
    [InlineData(120, false, true, true, true, true)]
    [InlineData(5, false, true, false, false, false)]
    [InlineData(-1, true, false, false, false, false)]
    public void Voice_badge_shows_the_level(int vol, bool off, bool idle, bool l0, bool l1, bool l2)
    {
        var badge = new SceneObject("badge").AddComponent<SetMickVolUIController>();
        badge.id = "m1";
        badge.minVolFlash = 10;
        badge.voloffLogo = Child("off");
        badge.volIdleLogo = Child("idle");
        badge.volonLogos = [Child("l0"), Child("l1"), Child("l2")];
        badge.vpanel = new SceneObject("panel").AddComponent<Image>();
        // The off logo starts hidden and volon starts true, so the -1 case passes only if setvol
        // itself makes the switch.
        badge.voloffLogo.SetActive(false);
        badge.volon = true;
        badge.setvol(vol);
        Assert.Equal((off, idle, l0, l1, l2), (badge.voloffLogo.activeSelf, badge.volIdleLogo.activeSelf,
            badge.volonLogos[0]!.activeSelf, badge.volonLogos[1]!.activeSelf, badge.volonLogos[2]!.activeSelf));
        // The panel colour goes with the first bar: 5 is heard but too quiet, so it keeps Offcolor
        // just as -1 does.
        Assert.Equal(l0 ? badge.Oncolor : badge.Offcolor, badge.vpanel.color);
    }

    [Fact]
    public void Voice_badge_announces_each_change_of_microphone_state_once()
    {
        Record("AvatarSpeakStatusChange");
        var badge = new SceneObject("badge").AddComponent<SetMickVolUIController>();
        // The id has to be set before Init, since the messages are expected to carry it as their
        // sender.
        badge.id = "m1";
        badge.Init();
        // Six volumes give only four messages. They read as false from Init, true at 20, false at
        // the first -1 and true at 0; 30, the second -1 and 200 repeat the state and stay silent.
        // So 0 counts as on, and only a negative volume as off.
        foreach (int vol in new[] { 20, 30, -1, -1, 0, 200 }) badge.setvol(vol);
        Assert.Equal([false, true, false, true], posted.Select(m => (bool)m.Data!));
        Assert.All(posted, m => Assert.Equal("m1", m.Sender));
    }

    /// <summary>
    /// The image fill keeps the reported value, while slider and label run ahead: 0.5 becomes 0.56,
    /// and 0.95 is held at 1 so that the label does not pass 100%.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.95f, 1f, "100%")]
    [InlineData(0.5f, 0.5f, 0.56f, "56%")]
    public void Loading_bar_runs_a_little_ahead(float progress, float fill, float slider, string percent)
    {
        var bar = new SceneObject("loading").AddComponent<VRSceneLoadingProgressController>();
        bar.loadprogress = new SceneObject("fill").AddComponent<Image>();
        var label = new SceneObject("label").AddComponent<Text>();
        // The label is not assigned to any field of the bar; its place under the fill image is the
        // only link by which the controller can find it.
        label.transform.SetParent(bar.loadprogress.transform);
        bar.loadprogressslider = UIBuilder.CreateSlider("slider", bar.transform, Vector2.zero, new Vector2(100, 10), 0f);
        var report = new WsProgressInfo { progress = progress };
        MessageDispatcher.AddListener("LoadingSceneProgress", bar.LoadingSceneProgress, immediate: true);
        MessageDispatcher.Post("LoadingSceneProgress", null, report);
        Assert.Equal(fill, bar.loadprogress.fillAmount, 4);
        Assert.Equal(slider, bar.loadprogressslider.value, 4);
        // The handler writes the advanced value back into the posted object, so whoever reads the
        // same report later sees 0.56 and not 0.5.
        Assert.Equal(slider, report.progress, 4);
        Assert.Equal(percent, label.text);
    }

    [Fact]
    public void Exit_dialog_runs_only_the_callbacks_of_its_last_call()
    {
        var dialog = new SceneObject("dialog").AddComponent<ShowExitRoomDialog>();
        dialog.text = new SceneObject("q").AddComponent<Text>();
        dialog.OkBtn = UIBuilder.CreateButton("ok", dialog.transform, Vector2.zero, new Vector2(10, 10), "OK", 10);
        dialog.Cancel = UIBuilder.CreateButton("cancel", dialog.transform, Vector2.zero, new Vector2(10, 10), "Cancel", 10);
        dialog.sceneObject.SetActive(false);
        var runs = new List<string>();
        dialog.ShowDialog("Leave?", () => runs.Add("ok1"), () => runs.Add("cancel1"));
        // A second call while the dialog is open must replace the question and both callbacks, not
        // add to them.
        dialog.ShowDialog("Leave now?", () => runs.Add("ok2"), () => runs.Add("cancel2"));
        Assert.Equal("Leave now?", dialog.text.text);
        Assert.True(dialog.sceneObject.activeSelf);
        dialog.OkBtn.onClick.Invoke();
        // OK leaves the dialog open; closing it is up to the callback or the caller.
        Assert.True(dialog.sceneObject.activeSelf);
        // The first press uses up both callbacks, so neither this Cancel nor the second OK adds to
        // the list.
        dialog.Cancel.onClick.Invoke();
        dialog.OkBtn.onClick.Invoke();
        Assert.Equal(["ok2"], runs);

        dialog.ShowDialog("Again?", () => runs.Add("ok3"), () => runs.Add("cancel3"));
        dialog.Cancel.onClick.Invoke();
        Assert.False(dialog.sceneObject.activeSelf);
        Assert.Equal(["ok2", "cancel3"], runs);
    }

    /// <summary>
    /// Counts the clicks it receives. Both target objects carry one, so the only difference between
    /// them is the VRUISelectorMark.
    /// </summary>
    sealed class Clickable : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void Right_trigger_clicks_marked_controls_and_announces_every_pointed_object()
    {
        Record("VRPointClick");
        var hub = new SceneObject("hub").AddComponent<GameManager>();
        hub.selector = new SceneObject("laser").AddComponent<VRSelector>();
        new SceneObject("wifi").AddComponent<VRConnectWifiController>();

        var control = new SceneObject("button");
        var clickable = control.AddComponent<Clickable>();
        control.AddComponent<VRUISelectorMark>();
        var plain = new SceneObject("cube");
        var plainClick = plain.AddComponent<Clickable>();

        // Nothing has been pointed at yet, so the trigger must neither click nor announce.
        MessageDispatcher.Post("VRRaw_RightTrigger", null, null);
        Assert.Empty(posted);
        hub.selector.LastPointObj = control;
        MessageDispatcher.Post("VRRaw_RightTrigger", null, null);
        hub.selector.LastPointObj = plain;
        MessageDispatcher.Post("VRRaw_RightTrigger", null, null);
        Assert.Equal(1, clickable.Clicks);
        Assert.Equal(0, plainClick.Clicks);
        // The unmarked cube is announced too; the mark decides only about the click.
        Assert.Equal([control, plain], posted.Select(m => m.Data));
        GameManager.instance = null;
    }

    [Fact]
    public void Hand_hints_follow_their_flags()
    {
        var tips = new SceneObject("tips").AddComponent<VRTipController>();
        tips.leftHandModel.Add(Child("left"));
        tips.rightHandModel.Add(Child("right"));
        // One step lets the component start before the messages are posted.
        Host.Step(1);
        MessageDispatcher.Post("HandModelAll", null, false);
        MessageDispatcher.Post("HandModelLeft", null, false);
        MessageDispatcher.Post("HMDMounted", null, null);
        Assert.False(tips.leftHandModel[0]!.activeSelf);
        Assert.False(tips.rightHandModel[0]!.activeSelf);
        MessageDispatcher.Post("HandModelRight", null, true);
        MessageDispatcher.Post("HandModelRight", null, false);
        // The last HandModelRight message left the hint off. Setting the flag directly and posting
        // HMDMounted shows that mounting applies the flags as they are at that moment.
        tips.righton = true;
        MessageDispatcher.Post("HMDMounted", null, null);
        Assert.False(tips.leftHandModel[0]!.activeSelf);
        Assert.True(tips.rightHandModel[0]!.activeSelf);
        // A scene change turns the left hint on again, flag included, although it was switched off
        // by message before.
        MessageDispatcher.Post("SceneChanged", null, null);
        Assert.True(tips.leftHandModel[0]!.activeSelf && tips.lefton);
        Record("HandTipsControl");
        tips.SettipEnable(false);
        Assert.Equal((object)tips, Assert.Single(posted).Sender);
    }

    /// <summary>
    /// An id found in AllStaticAvatarsDic is shown by its name, an unknown one as the raw id, and
    /// someone who is not an admin gets no line at all.
    /// </summary>
    [Theory]
    [InlineData("m1", true, "Ada")]
    [InlineData("gone", true, "gone")]
    [InlineData("m1", false, "")]
    public void Admins_see_members_progress_by_name_or_raw_id(string wsid, bool admin, string expectedStart)
    {
        NewStaticThings().isAdmin = admin;
        mStaticThings.AllStaticAvatarsDic["m1"] = new WsAvatarFrame { name = "Ada" };
        var db = new SceneObject("languageData");
        // The object is inactive while the component gets its content, so the language data is
        // complete when it is activated.
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);
        var hub = new SceneObject("hub").AddComponent<GameManager>();
        var infoObject = new SceneObject("info");
        var line = new SceneObject("line").AddComponent<Text>();
        infoObject.SetActive(false);
        hub.infoController = infoObject.AddComponent<InfoController>();
        hub.infoController.infotxts.Add(line);
        infoObject.SetActive(true);
        new SceneObject("progress").AddComponent<VRProgressController>();
        Host.Step(1);
        MessageDispatcher.Post("RecieveProgress", null, new WsProgressInfo { wsid = wsid, name = "hall.bundle", progress = 0.5f, issceneload = true });
        if (expectedStart.Length == 0) Assert.Equal("", line.text);
        else
        {
            Assert.StartsWith(expectedStart, line.text);
            // The fraction 0.5 is printed as a percentage with two decimals.
            Assert.EndsWith("50.00%", line.text);
        }
        GameManager.instance = null;
    }
}
