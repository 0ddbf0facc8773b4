/*
 * Checks the name panel part without drawing: its switches, text, colours, visibility and
 * position. Most tests get a panel by binding a half-body model through Shown and then read it
 * back from Bodies by member id; "me" is the own member. Switches are posted through
 * MessageDispatcher and their effect is read straight after the post, without a frame in between.
 * Tests that call PartsBody.CreateParts themselves hold parts that Bodies does not know, so they
 * have to destroy them too.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

public sealed class NamePanelTests : PartsTest
{
    /// <summary>
    /// Binding a half-body model takes the driver to ModelShow; the assertion stops a test early if
    /// the setup did not get that far.
    /// </summary>
    CustomAvatarDriver Shown(string id, string name = "Ann")
    {
        CustomAvatarDriver driver = NewDriver(id, name);
        Bind(driver, HalfModel(driver));
        Assert.Equal(AvatarStateType.ModelShow, driver.GetCurrentStateType());
        return driver;
    }

    /// <summary>
    /// Looks the panel up anew on each call; after Bodies.Destroy the id is gone and this throws,
    /// so tests fetch what they need beforehand.
    /// </summary>
    AvatarBodyNamePanel Panel(string id) => Bodies.Part<AvatarBodyNamePanel>(id);

    [Theory]
    [InlineData("m1", false, false)]
    [InlineData("m1", true, false)]
    // The own panel follows the switch only while the own view is third-person.
    [InlineData("me", false, true)]
    [InlineData("me", true, false)]
    public void The_name_panel_switch_hides_and_shows_a_panel(string id, bool thirdPerson, bool stillShownAfterOff)
    {
        Shown(id);
        Transform panel = Panel(id).thisTrans!;
        Assert.True(panel.sceneObject.activeSelf);
        Things.bThirdPersonMode = thirdPerson;

        // For "me" in first person the shared flag turns false while the panel stays active, so
        // the flag and the panel's state are checked separately.
        MessageDispatcher.Post(nameof(VrDispMessageType.ShowNamePanel), this, false);
        Assert.False(Things.shownamepanel);
        Assert.Equal(stillShownAfterOff, panel.sceneObject.activeSelf);

        MessageDispatcher.Post(nameof(VrDispMessageType.ShowNamePanel), this, true);
        Assert.True(Things.shownamepanel);
        Assert.True(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_volume_switch_hides_and_shows_the_bars_but_not_on_a_virtual_body()
    {
        Shown("m1");
        Transform bars = Panel("m1").trSpeakVol!;
        CustomAvatarDriver other = NewDriver("m2");
        // These parts are not registered in Bodies, so the second panel hears the dispatcher but
        // gets no frames or state changes.
        AvatarBodyPartBase[] parts = PartsBody.CreateParts(other);
        var virtualPanel = (AvatarBodyNamePanel)parts[(int)AvatarBodyPartType.NamePanel];
        virtualPanel.InitBodyPart(other.transform.Find("NamePanel"), null, AvatarBodyType.VirtualBody);
        Transform virtualBars = virtualPanel.trSpeakVol!;
        Assert.False(virtualPanel.speakObj!.activeSelf);

        MessageDispatcher.Post(nameof(VrDispMessageType.ShowVolPanel), this, false);
        Assert.False(Things.showvol);
        Assert.False(bars.sceneObject.activeSelf);
        // Both panels were sent the same message; only the half body's bars went off.
        Assert.True(virtualBars.sceneObject.activeSelf);

        MessageDispatcher.Post(nameof(VrDispMessageType.ShowVolPanel), this, true);
        Assert.True(bars.sceneObject.activeSelf);
        // Nothing else destroys these unregistered parts, and a panel stops listening only when it
        // is destroyed.
        foreach (AvatarBodyPartBase part in parts)
            part.OnPartDestroy(true);
    }

    [Fact]
    public void A_new_panel_takes_the_current_volume_switch()
    {
        // Set before the panel exists and without a message, so the panel has to read the flag
        // while it is being set up.
        Things.showvol = false;
        Shown("m1");
        Assert.False(Panel("m1").trSpeakVol!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_frame_rate_switch_shows_the_rate_holder()
    {
        Shown("m1");
        // The switch acts on the text's parent, not on the text itself, so the holder's active
        // flag is the one to read.
        SceneObject holder = Panel("m1").fpsText!.transform.parent!.sceneObject;
        Assert.Equal("FPS", holder.name);

        MessageDispatcher.Post("AvatarFPSEnable", this, true);
        Assert.True(holder.activeSelf);
        MessageDispatcher.Post("AvatarFPSEnable", this, false);
        Assert.False(holder.activeSelf);
    }

    [Fact]
    public void A_destroyed_panel_no_longer_listens()
    {
        // Taken as a baseline because this message may have other listeners; the other two
        // messages are expected to have the panel as their sole listener.
        int before = MessageDispatcher.ListenerCount(nameof(VrDispMessageType.ShowNamePanel));
        Shown("m1");
        // Kept in a local because Bodies can no longer find the panel once it is destroyed.
        Transform panel = Panel("m1").thisTrans!;
        Assert.Equal(before + 1, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.ShowNamePanel)));
        Assert.Equal(1, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.ShowVolPanel)));
        Assert.Equal(1, MessageDispatcher.ListenerCount("AvatarFPSEnable"));

        Bodies.Destroy("m1", false);
        MessageDispatcher.Post(nameof(VrDispMessageType.ShowNamePanel), this, false);

        // Still active after the switch went off, which shows that the message no longer reached
        // the panel.
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(before, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.ShowNamePanel)));
        Assert.Equal(0, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.ShowVolPanel)));
        Assert.Equal(0, MessageDispatcher.ListenerCount("AvatarFPSEnable"));
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("<color=red><b>Eve</b></color>", "<color=red><b>Eve</b></color>")]
    [InlineData("two\nlines\tand\u0007bell", "two lines and bell")]
    [InlineData("", "")]
    public void The_name_is_shown_as_plain_text(string name, string shown)
    {
        Shown("m1", name);
        Text text = Panel("m1").nameText!;

        // Tags stay in the text as typed, while a line feed, a tab and a bell each turn into one
        // space.
        Assert.Equal(shown, text.text);
        Assert.False(text.supportRichText);
        // With rich text off, parsing must not strip anything, so the parsed text equals the raw
        // one even for the name with tags.
        Assert.Equal(shown, text.parsedText);
    }

    // Names are made plain again with every member list: one that needs no change is the same string, made without a byte.
    [Theory]
    [InlineData("Guest 7586", "Guest 7586")]
    [InlineData("Zoë 😀", "Zoë 😀")]
    [InlineData("del\u007fnext\u0085end\u009f", "del next end ")]
    public void Control_characters_of_each_range_become_spaces_and_a_name_without_them_is_kept(string name, string shown)
    {
        string plain = AvatarBodyNamePanel.PlainName(name);
        Assert.Equal(shown, plain);
        // A changed name needs a new string, so the identity and allocation checks apply only to
        // names that come back as they were.
        if (name != shown)
            return;
        Assert.Same(name, plain);
        // The call above has already run the method once, so first-call costs stay out of the
        // count, which covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            AvatarBodyNamePanel.PlainName(name);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The rate is shown twice a second: a rate the room reaches for the first time late in a session costs no string
    // either. Rates from 1000 up and negative ones are made when shown.
    [Theory]
    [InlineData(0f, "0", true)]
    [InlineData(0.4f, "0", true)]
    [InlineData(7f, "7", true)]
    [InlineData(59.6f, "60", true)]
    [InlineData(998.7f, "999", true)]
    [InlineData(1234.2f, "1234", false)]
    [InlineData(-3f, "-3", false)]
    public void The_rate_text_of_a_rate_not_shown_before_is_made_without_a_byte(float rate, string shown, bool kept)
    {
        // Gets one-time setup out of the way with a rate that no row uses, so the measured call is
        // still the first for its own rate.
        AvatarBodyNamePanel.RateText(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string text = AvatarBodyNamePanel.RateText(rate);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(shown, text);
        // Ties the kept strings to ordinary rounding: 59.6 gives "60" and 0.4 gives "0".
        Assert.Equal(rate.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), text);
        if (kept)
            Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_long_name_is_cut_and_a_cut_keeps_whole_characters()
    {
        // The emoji takes two UTF-16 units, at indexes 63 and 64. A cut after 64 units would split
        // the pair, so the whole character goes and 63 remain.
        Shown("m1", new string('x', 63) + "😀" + new string('y', 40));
        Assert.Equal(new string('x', 63), Panel("m1").nameText!.text);
        Assert.Equal(64, AvatarBodyNamePanel.PlainName(new string('z', 500)).Length);
    }

    [Fact]
    public void A_changed_full_frame_renames_the_panel_and_tints_its_plate()
    {
        CustomAvatarDriver driver = Shown("m1");

        driver.ChangeAvatarView(new WsAvatarFrame
        {
            id = "m1", name = "Bea <i>x</i>", aid = "model-m1", cl = "#336699", wr = Quaternion.identity, ws = Vector3.one,
        }, true, false);

        AvatarBodyNamePanel panel = Panel("m1");
        Assert.Equal("Bea <i>x</i>", panel.nameText!.text);
        // #336699 becomes 0.2, 0.4 and 0.6, and the alpha is expected to be 0.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0f), panel.panelbg!.color);
    }

    [Fact]
    public void Only_the_own_panel_cannot_be_pointed_at()
    {
        Shown("me");
        Shown("m1");
        Host.Step();

        BoxCollider[] own = Panel("me").thisTrans!.GetComponentsInChildren<BoxCollider>(true);
        BoxCollider[] other = Panel("m1").thisTrans!.GetComponentsInChildren<BoxCollider>(true);
        // Assert.All passes on an empty array, so this makes sure there are own colliders to
        // check.
        Assert.NotEmpty(own);
        Assert.All(own, b => Assert.False(b.enabled));
        Assert.All(other, b => Assert.True(b.enabled));
    }

    /// <summary>
    /// The forward state counts only while the member is in WithoutBody: PaperShow ahead shows the
    /// panel and AvatarHide ahead does not, whereas ModelCreate stays hidden even with ModelShow
    /// ahead. In a visible state, the switch being off or the force-hide being on is enough to hide
    /// it.
    /// </summary>
    [Theory]
    [InlineData(AvatarStateType.ModelShow, AvatarStateType.None, true, false, true)]
    [InlineData(AvatarStateType.PaperShow, AvatarStateType.None, true, false, true)]
    [InlineData(AvatarStateType.WithoutBody, AvatarStateType.PaperShow, true, false, true)]
    [InlineData(AvatarStateType.WithoutBody, AvatarStateType.AvatarHide, true, false, false)]
    [InlineData(AvatarStateType.ModelCreate, AvatarStateType.ModelShow, true, false, false)]
    [InlineData(AvatarStateType.AvatarHide, AvatarStateType.None, true, false, false)]
    [InlineData(AvatarStateType.ModelShow, AvatarStateType.None, false, false, false)]
    [InlineData(AvatarStateType.ModelShow, AvatarStateType.None, true, true, false)]
    public void The_panel_is_visible_by_state_switch_and_force_hide(AvatarStateType current, AvatarStateType forward, bool shownamepanel, bool forceHide, bool visible)
    {
        CustomAvatarDriver driver = NewDriver("m1");
        var panel = (AvatarBodyNamePanel)PartsBody.CreateParts(driver)[(int)AvatarBodyPartType.NamePanel];
        // The state is built and assigned directly, so the driver makes no transition and each
        // pair of current and forward state can be tested by itself.
        AvatarStateBase state = AvatarStateBase.SwitchState(current, driver, true)!;
        state.Init(driver);
        state.SetForwardState(forward);
        driver.avatarState = state;
        Things.shownamepanel = shownamepanel;
        driver.SetForceHideNamePanel(forceHide);

        Assert.Equal(visible, panel.CheckBodyVisible());
        panel.OnPartDestroy(true);
    }

    [Fact]
    public void A_panel_without_a_body_shows_while_the_member_waits_for_a_visible_state()
    {
        // No model is bound, so the request for ModelShow leaves the member in WithoutBody, where
        // the panel is judged by the state it waits for.
        CustomAvatarDriver driver = NewDriver("m1");
        driver.SwitchState(AvatarStateType.WithoutBody, true);
        driver.SwitchState(AvatarStateType.ModelShow, false);
        Assert.Equal(AvatarStateType.WithoutBody, driver.GetCurrentStateType());

        Transform panel = Panel("m1").thisTrans!;
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal("Ann", Panel("m1").nameText!.text);
    }

    [Fact]
    public void A_shown_panel_blends_over_the_head_and_a_hidden_one_is_set_at_the_head()
    {
        CustomAvatarDriver driver = Shown("m1");
        AvatarBodyNamePanel panel = Panel("m1");
        // The model's height of 1.4 plus the panel offset of 0.24, both set by PartsBody.
        Near(new Vector3(0f, 1.64f, 0f), panel.thisTrans!.localPosition);

        // 0.12 s outlasts the 0.1 s blend. The panel takes x and z from the head but ends at
        // height 2, not at 1.5 + 0.24 = 1.74.
        Deliver(driver, Frame("m1", new Vector3(0.2f, 1.5f, 0.1f), Vector3.one, Vector3.one), 0.12f);
        Near(new Vector3(0.2f, 2f, 0.1f), panel.thisTrans.localPosition);

        // The flag is set without a message, so it is the state change that follows which makes
        // the panel hide.
        Things.shownamepanel = false;
        driver.SwitchState(AvatarStateType.PaperShow, false);
        Assert.False(panel.thisTrans.sceneObject.activeSelf);
        driver.RecieveWsAvatar(Frame("m1", new Vector3(0.4f, 1.2f, 0.3f), Vector3.one, Vector3.one));
        // A hidden panel is placed at once, with no frame run: 1.2 + 0.24 = 1.44.
        Near(new Vector3(0.4f, 1.44f, 0.3f), panel.thisTrans.localPosition);
    }

    [Fact]
    public void An_animated_full_body_carries_its_panel_above_the_head_mark()
    {
        CustomAvatarDriver driver = NewDriver("m1");
        driver.transform.localScale = Vector3.one * 2f;
        SceneObject model = FullModel(driver);
        Transform mark = Node("Wolf3D_Head", model.transform, new Vector3(0f, 0.8f, 0f));
        // PartsBody hands this mark to the panel while the body is made, so it has to be set
        // before Bind.
        model.GetComponent<CustomFullBodyAvatarMarker>()!.animationAvatarNameRoot = mark;
        driver.SetModelWolf3D(true);
        Bind(driver, model);
        Transform panel = Panel("m1").thisTrans!;

        Host.Step();
        // Compared in world space, since the root is scaled by 2; the fallback below is compared
        // in local space.
        Near(mark.position + new Vector3(0f, 0.8f, 0f), panel.position);

        // An inactive mark is ignored, and the panel returns to height 2 above the root.
        mark.sceneObject.SetActive(false);
        Host.Step();
        Near(new Vector3(0f, 2f, 0f), panel.localPosition);
    }

    /// <summary>
    /// A colour is refused when all three channels are above 0.8. One channel at exactly 0.8 is
    /// enough to accept it, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(0.81f, 0.9f, 0.85f, false)]
    [InlineData(0.8f, 1f, 1f, true)]
    [InlineData(0.1f, 0.2f, 0.3f, true)]
    public void Light_name_colours_are_refused(float r, float g, float b, bool enabled) =>
        Assert.Equal(enabled, AvatarBodyNamePanel.CheckNameColorEnable(r, g, b, 1f));
}
