/*
 * Follows a body from its creation to its removal and checks who owns the model at each point.
 * Tests bind a model or create a model-less body, drive the driver through its states, and then
 * look at the body manager, the pool and the scene objects. The driver's state, together with its
 * forward state while loading, decides whether the model, the paper figure or neither is visible.
 * References to a body or model are taken before the step that removes it, because the manager and
 * the body clear theirs.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarBodies;

public sealed class BodyLifecycleTests : BodyTest
{
    /// <summary>
    /// In the first three rows the state itself decides and the forward state is unused. In the
    /// ModelCreate rows the driver is still loading, so the forward state decides: ModelCreate with
    /// PaperShow shows the paper figure.
    /// </summary>
    [Theory]
    // state, forward, model shown, paper shown (with a model)
    [InlineData(AvatarStateType.ModelShow, AvatarStateType.None, true, false)]
    [InlineData(AvatarStateType.PaperShow, AvatarStateType.None, false, true)]
    [InlineData(AvatarStateType.AvatarHide, AvatarStateType.None, false, false)]
    [InlineData(AvatarStateType.ModelCreate, AvatarStateType.ModelShow, true, false)]
    [InlineData(AvatarStateType.ModelCreate, AvatarStateType.PaperShow, false, true)]
    [InlineData(AvatarStateType.ModelCreate, AvatarStateType.AvatarHide, false, false)]
    public void Model_and_paper_figure_follow_the_state(AvatarStateType state, AvatarStateType forward, bool model, bool paper)
    {
        CustomAvatarDriver driver = Driver();
        Bind(driver, HalfModel());
        AvatarBodyBase body = Bodies.GetAvatarBody("a")!;
        if (state is AvatarStateType.ModelShow or AvatarStateType.PaperShow or AvatarStateType.AvatarHide)
            driver.SwitchState(state, true);
        else
        {
            // A loading state entered directly keeps the body; only the checks are asked.
            Bodies.RemoveBodyBinding("a");
            // The state object is assigned directly, which bypasses SwitchState, and must be
            // initialised with its driver before it is given a forward state.
            driver.avatarState = new AvatarStateModelCreate();
            driver.avatarState.Init(driver);
            driver.avatarState.SetForwardState(forward);
            // RemoveBodyBinding took the entry out, so the body kept above is put back by hand
            // before it is told of the change.
            Bodies.dicAvatarBody["a"] = body;
            body.OnAvatarStateChange(AvatarStateType.ModelBinding);
        }

        // The answers of the two checks and the real activity of the two objects are compared
        // separately, so a right answer that is never applied still fails.
        Assert.Equal((model, paper), (body.CheckModelShow(), body.CheckPaperShow()));
        Assert.Equal(model, body.modelAvatar!.sceneObject.activeSelf);
        Assert.Equal(paper, body.paperAvatar!.activeSelf);
    }

    [Theory]
    [InlineData(AvatarStateType.ModelShow, true)]
    [InlineData(AvatarStateType.PaperShow, true)]
    [InlineData(AvatarStateType.AvatarHide, false)]
    public void Without_a_model_the_paper_figure_stands_in_for_a_shown_member(AvatarStateType forward, bool paper)
    {
        // No model is bound here. Wanting ModelShow therefore gives the paper figure as well, and
        // just AvatarHide keeps it hidden.
        CustomAvatarDriver driver = Driver();
        // Switches on the setting for showing the paper figure while loading, before the body is
        // made.
        driver.GetCustomAvatarConfier()!.bLoadingShowPaper = true;
        driver.SwitchState(AvatarStateType.ModelDownload, true);
        driver.GetCurrentState()!.SetForwardState(forward);

        AvatarServices.Bodies.CreateWithoutBody(driver, false);
        AvatarBodyBase body = Bodies.GetAvatarBody("a")!;
        body.OnAvatarStateChange(AvatarStateType.DriveCreated);

        Assert.Equal(paper, body.CheckPaperShow());
        Assert.Equal(paper, body.paperAvatar!.activeSelf);
    }

    [Fact]
    public void The_model_less_body_survives_the_loading_states_and_a_model_body_replaces_it()
    {
        CustomAvatarDriver driver = Driver();
        AvatarServices.Bodies.CreateWithoutBody(driver, false);
        AvatarBodyBase first = Bodies.GetAvatarBody("a")!;

        // Both states have no model, so a body that holds none may stay: the same instance must
        // remain and keep its parts.
        foreach (AvatarStateType state in new[] { AvatarStateType.DriveCreated, AvatarStateType.ModelDownload })
        {
            driver.SwitchState(state, true);
            Assert.Same(first, Bodies.GetAvatarBody("a"));
            Assert.NotNull(first.bodyPart);
        }
        using var log = new LogCapture();
        Bind(driver, HalfModel());

        Assert.IsType<AvatarGlbHalfBody>(Bodies.GetAvatarBody("a"));
        // Replacing an existing body is logged as an error, yet the replacement still goes ahead.
        Assert.Contains("CreateAvatarBody already exist id = a", log.Texts(LogType.Error));
        // The replaced body let go of its parts.
        Assert.Null(first.bodyPart);
    }

    /// <summary>
    /// These states hold no model, so a body with a model must be removed on entering them, unlike
    /// the model-less body, which stays through two of them.
    /// </summary>
    [Theory]
    [InlineData(AvatarStateType.ModelDownload)]
    [InlineData(AvatarStateType.ModelDestroy)]
    [InlineData(AvatarStateType.DriveCreated)]
    public void A_model_body_goes_in_the_model_less_states(AvatarStateType state)
    {
        CustomAvatarDriver driver = Driver();
        SceneObject model = HalfModel();
        Bind(driver, model);
        driver.SwitchState(AvatarStateType.ModelShow, true);

        driver.SwitchState(state, true);
        Host.Step();

        Assert.Null(Bodies.GetAvatarBody("a"));
        Assert.False(EngineObject.IsAlive(model));
        // The model was offered to the pool first. Take is false by default, so the pool declined
        // it, which is why it was destroyed.
        Assert.Equal(["model-a"], Pool.Offered);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_body_gives_its_model_to_the_pool_or_destroys_it(bool pooled)
    {
        Pool.Take = pooled;
        CustomAvatarDriver driver = Driver(glbkind: "2");
        SceneObject model = FullModel();
        Bind(driver, model);
        AvatarBodyBase body = Bodies.GetAvatarBody("a")!;
        // Kept here because the body clears modelAvatar when it is destroyed, and the template
        // must still be examined afterwards.
        Transform template = body.modelAvatar!;

        Bodies.OnDestroyAvatar("a");
        Host.Step();

        Assert.Null(Bodies.GetAvatarBody("a"));
        Assert.Null(body.modelAvatar);
        Assert.Null(body.bodyPart);
        // If the pool takes the model, the template lives on under the pool's care; otherwise it
        // must be gone after the step.
        Assert.Equal(pooled, EngineObject.IsAlive(template));
        Assert.Null(driver.GetAvatarModelCache());
    }

    [Fact]
    public void A_second_model_for_the_id_detaches_the_first_body_and_drops_its_model()
    {
        CustomAvatarDriver driver = Driver();
        SceneObject first = HalfModel("first");
        Bind(driver, first);
        AvatarBodyBase old = Bodies.GetAvatarBody("a")!;
        Transform oldModel = old.modelAvatar!;
        SceneObject second = FullModel("second");
        // The row is changed to kind "2" before the second binding, since the body is chosen from
        // the row and not from the shape of the model.
        driver.SetLocalAvatarData(new NorvexVR.Caches.LocalAvatar { id = "row-a", glbkind = "2" });

        Bind(driver, second);
        Host.Step();

        Assert.Null(old.bodyPart);
        Assert.False(EngineObject.IsAlive(oldModel));
        Assert.IsType<AvatarGlbFullBody>(Bodies.GetAvatarBody("a"));
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void Binding_places_the_root_posts_the_load_and_switches_to_the_wanted_state()
    {
        CustomAvatarDriver driver = Driver();
        // Puts the root far from the held frame, so that ending at x = 3 shows that the binding
        // applied the frame Driver had delivered.
        driver.transform.position = new Vector3(9f, 9f, 9f);
        driver.SwitchState(AvatarStateType.ModelCreate, true);
        // ModelBinding is passed through: after it the driver goes to the forward state stored
        // here, so PaperShow is the expected end.
        driver.GetCurrentState()!.SetForwardState(AvatarStateType.PaperShow);
        var loaded = new List<object?>();
        MessageHandler listener = m => loaded.Add(m.Data);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRLoadAvatarDone), listener, true);

        Bind(driver, HalfModel());
        Host.Step();

        // Removed before the assertions, so a failing one cannot leave the listener in the static
        // dispatcher for later tests.
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRLoadAvatarDone), listener, true);
        Assert.Equal(new Vector3(3f, 0f, 0f), driver.transform.position);
        Assert.Equal(AvatarStateType.PaperShow, driver.GetCurrentStateType());
        Assert.Equal([driver.transform], loaded);
    }

    [Fact]
    public void A_hidden_member_moves_nothing_and_a_paper_member_moves_only_its_figure()
    {
        CustomAvatarDriver driver = Driver();
        Bind(driver, HalfModel());
        AvatarBodyBase body = Bodies.GetAvatarBody("a")!;
        Transform model = body.modelAvatar!;
        WsAvatarFrameJian pose = Pose("a", 3f);
        pose.cp!.hp = new Vector3(0.3f, 1.2f, 0.4f);
        pose.cp.hr = Quaternion.Euler(0f, 90f, 0f);

        driver.RecieveWsAvatar(pose);
        StepFrames(10);
        // The height of 1.4 is what the template gave the model. The frame asked for 1.2 and had
        // no effect while the member was hidden.
        Assert.Equal(new Vector3(0f, 1.4f, 0f), model.localPosition);

        driver.SwitchState(AvatarStateType.PaperShow, true);
        driver.RecieveWsAvatar(pose);
        StepFrames(10);
        // The figure takes x, z and yaw but not the height. It is checked after ten frames,
        // whereas the model below is checked right after the frame is received.
        BodyKindTests.AssertNear(new Vector3(0.3f, 0f, 0.4f), body.paperAvatar!.transform.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), body.paperAvatar.transform.localRotation) < 0.01f);

        driver.SwitchState(AvatarStateType.ModelShow, true);
        driver.RecieveWsAvatar(pose);
        // Unlike the paper figure, the half body follows the head in full, including the height of
        // 1.2.
        BodyKindTests.AssertNear(pose.cp.hp, model.localPosition);
        BodyKindTests.AssertNear(new Vector3(0f, 90f, 0f), model.localEulerAngles);
    }

    [Fact]
    public void A_body_whose_driver_is_gone_is_dropped_at_its_next_call()
    {
        CustomAvatarDriver driver = Driver();
        Bind(driver, HalfModel());
        // Destroys the driver without telling the body manager, then lets a step pass. The next
        // call for the id has to notice the dead driver and drop the entry rather than use it.
        EngineObject.Destroy(driver.sceneObject);
        Host.Step();

        Bodies.OnFrameDataUpdate("a");

        Assert.Null(Bodies.GetAvatarBody("a"));
    }
}
