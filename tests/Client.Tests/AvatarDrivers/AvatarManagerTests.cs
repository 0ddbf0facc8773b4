/*
 * Drives an AvatarManager through the life of room members: announced, queued, given a driver, fed
 * poses, shown, and removed after leaving. A test changes the static member list or posts a
 * message, steps the engine, then reads drivers and states back from the manager. Frames last 0.02
 * s, so the ten frames between two driver creations are 0.2 s and the five-second wait before a
 * removal is 250 frames. xUnit builds a new instance for each test, so each one starts with its
 * own manager and placeholder bodies.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>The manager with the placeholder figures, fed as the room feeds it.</summary>
public sealed class AvatarManagerTests : AvatarTest
{
    /// <summary>
    /// The bodies go in first because StartManager already steps a frame with the new manager.
    /// </summary>
    public AvatarManagerTests()
    {
        UsePlaceholderBodies();
        StartManager();
    }

    /// <summary>The member list changed: what the room does on a member-list sync.</summary>
    static void Leave(string id)
    {
        // The entry has to be gone before UpdateAvatar runs, since that call carries no id and the
        // manager learns of the leaving from the list.
        mStaticThings.AllStaticAvatarsDic.Remove(id);
        RoomServices.Avatars.UpdateAvatar();
    }

    /// <summary>
    /// The way back depends on whether the manager still counts the member as alive: if so,
    /// SetAvatarStopDestroy keeps the existing driver, otherwise the frame is posted like that of a
    /// newcomer. The list entry is put back before either, so that the closing UpdateAvatar finds
    /// the member present.
    /// </summary>
    static void Rejoin(WsAvatarFrame frame)
    {
        mStaticThings.AllStaticAvatarsDic[frame.id!] = frame;
        if (RoomServices.Avatars.IsAvatarAlive(frame.id))
            RoomServices.Avatars.SetAvatarStopDestroy(frame);
        else
            MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, frame);
        RoomServices.Avatars.UpdateAvatar();
    }

    /// <summary>
    /// Poses are sent only once each member has a driver, then the wait goes on until all models
    /// are shown. Each wait fails after 600 frames, which at ten frames per driver leaves room for
    /// about sixty members.
    /// </summary>
    void JoinAndShow(params (string Id, float X)[] members)
    {
        foreach ((string id, float x) in members)
            Announce(Member(id, x));
        StepUntil(() => members.All(m => Manager.GetAvatarDriver(m.Id) != null));
        foreach ((string id, float x) in members)
            Manager.RecieveWsAvatar(Pose(id, x));
        StepUntil(() => members.All(m => Manager.GetAvatarDriver(m.Id)!.GetCurrentStateType() == AvatarStateType.ModelShow));
    }

    /// <summary>
    /// The part data is stored while no manager lives, so the new manager can only know the red hat
    /// by taking it over from the registry it replaces. The step after Destroy lets the removal
    /// take effect first.
    /// </summary>
    [Fact]
    public void The_manager_is_the_rooms_avatar_registry_and_keeps_parts_stored_before_it()
    {
        EngineObject.Destroy(Manager.sceneObject);
        Host.Step();
        RoomServices.Avatars.AddAvatarPartData("early", new() { ["hat"] = "red" });

        StartManager();

        Assert.Same(Manager, RoomServices.Avatars);
        Assert.Equal("red", Manager.GetCurPartData("early")!["hat"]);
    }

    /// <summary>
    /// The far member is announced first, so the order seen here cannot come from arrival.
    /// StepUntil returns the number of frames stepped, which makes the second wait the exact gap
    /// between the two creations.
    /// </summary>
    [Fact]
    public void The_nearer_member_gets_its_driver_first_and_the_next_ten_frames_later()
    {
        Rig.position = new Vector3(0f, 0f, 1f);
        Announce(Member("far", 5f, 1f));
        Announce(Member("near", 2f, 1f));

        StepUntil(() => Manager.GetAllAvatarDrivers().Count > 0);
        Assert.Equal(["near"], Manager.GetAllAvatarDrivers().Keys);
        int frames = StepUntil(() => Manager.GetAllAvatarDrivers().Count > 1);

        Assert.Equal(10, frames);
        Assert.Equal(Manager.AvatarRoot!.transform, Manager.GetAvatarDriver("far")!.transform.parent);
        Assert.Equal(new Vector3(5f, 0f, 1f), Manager.GetAvatarDriver("far")!.transform.position);
    }

    [Fact]
    public void A_creation_over_the_frame_budget_holds_the_next_one_back_by_the_frames_it_used()
    {
        // Any creation takes longer than this budget: the next one waits the longest hold, 600 frames.
        Manager.DriverCreationBudgetMs = 1e-6f;
        Announce(Member("a", 1f));
        Announce(Member("b", 2f));
        StepUntil(() => Manager.GetAllAvatarDrivers().Count > 0);
        // Half of the 600-frame hold passes without a second driver.
        for (int i = 0; i < 300; i++) Host.Step();
        Assert.Single(Manager.GetAllAvatarDrivers());

        // Raising the budget now must not shorten the hold already running: about 300 of the 600
        // frames are left, hence the range of 250 to 310.
        Manager.DriverCreationBudgetMs = 1.5f;
        int frames = StepUntil(() => Manager.GetAllAvatarDrivers().Count > 1);
        Assert.InRange(frames, 250, 310);
    }

    /// <summary>
    /// The third row is the exception for the own user, who is queued although ae is false. The
    /// last row shows that a false sender blocks even a shown member. The queue is read without a
    /// step, so it has to be filled while Post runs.
    /// </summary>
    [Theory]
    [InlineData("a", true, true, true)]
    [InlineData("a", false, true, false)]
    [InlineData("me", false, true, true)]
    [InlineData("a", true, false, false)]
    public void Only_shown_members_and_the_own_user_are_queued_and_only_from_a_true_sender(string id, bool ae, bool sender, bool queued)
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), sender, Member(id, 1f, ae: ae));

        Assert.Equal(queued, Manager.dicNewAvatarLoadQueue.ContainsKey(id));
    }

    /// <summary>
    /// The infinite value sits in the x of the world position. The frame is posted directly instead
    /// of through Announce, which keeps it out of the static member list.
    /// </summary>
    [Fact]
    public void A_member_frame_with_unusable_numbers_is_not_queued()
    {
        WsAvatarFrame frame = Member("a", float.PositiveInfinity);
        MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, frame);
        Assert.Empty(Manager.dicNewAvatarLoadQueue);
    }

    [Fact]
    public void A_shown_member_gets_a_visible_placeholder_figure_that_follows_its_frames()
    {
        JoinAndShow(("a", 3f));
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        SceneObject model = driver.GetAvatarModelCache()!;

        // The new position is checked without stepping a frame, so the pose has to move the driver
        // during the call. The model follows because it is a child of the driver.
        Manager.RecieveWsAvatar(Pose("a", 4f, 2f));

        Assert.True(model.activeInHierarchy);
        Assert.Equal(driver.transform, model.transform.parent);
        Assert.Equal(new Vector3(4f, 0f, 2f), driver.transform.position);
    }

    [Fact]
    public void A_member_who_leaves_and_returns_within_five_seconds_keeps_driver_and_model()
    {
        JoinAndShow(("a", 3f));
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        SceneObject model = driver.GetAvatarModelCache()!;

        Leave("a");
        // 4 s are 200 frames, inside the 250-frame wait. The 10 s after the return are twice that
        // wait, so a removal that was merely postponed would still show up.
        StepSeconds(4f);
        Rejoin(Member("a", 3f));
        StepSeconds(10f);

        Assert.True(EngineObject.IsAlive(driver));
        Assert.Same(driver, Manager.GetAvatarDriver("a"));
        Assert.Same(model, driver.GetAvatarModelCache());
        Assert.True(EngineObject.IsAlive(model));
        Assert.Equal(AvatarStateType.ModelShow, driver.GetCurrentStateType());
    }

    [Fact]
    public void A_member_who_stays_away_is_removed_after_five_seconds()
    {
        JoinAndShow(("a", 3f), ("b", 4f));
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        var deleted = new List<object?>();
        // The listener collects the payload of each message, so the check below proves one
        // message, carrying the member's id.
        MessageDispatcher.AddListener("DeleteCustomAvatarWSDriver", m => deleted.Add(m.Data), immediate: true);

        Leave("a");
        // 4.9 s are 245 frames and the next 0.2 s are 10 more, so the removal must fall between
        // frame 245 and frame 255.
        StepSeconds(4.9f);
        Assert.True(EngineObject.IsAlive(driver));
        StepSeconds(0.2f);

        Assert.False(EngineObject.IsAlive(driver));
        Assert.Equal(["a"], deleted);
        Assert.False(Manager.IsAvatarAlive("a"));
        Assert.True(Manager.IsAvatarAlive("b"));
    }

    [Fact]
    public void Thirty_members_get_drivers_nearest_first_over_three_hundred_frames_and_go_when_they_leave()
    {
        // The fixed seed gives the same shuffled order of joining in each run. A member's id
        // carries its distance, so m7 stands 7 units away and the expected order can be written as
        // m1 to m30.
        var rng = new Random(7);
        var distances = Enumerable.Range(1, 30).Select(i => (float)i).OrderBy(_ => rng.Next()).ToArray();
        for (int i = 0; i < distances.Length; i++)
            Announce(Member("m" + distances[i], distances[i]));
        var order = new List<string>();

        // 300 frames are thirty creations ten frames apart. The keys are read after each frame,
        // because an id's place in the order is the frame in which it first appears.
        for (int frame = 0; frame < 300; frame++)
        {
            Host.Step();
            foreach (string id in Manager.GetAllAvatarDrivers().Keys)
            {
                if (!order.Contains(id))
                    order.Add(id);
            }
        }

        Assert.Equal(Enumerable.Range(1, 30).Select(i => "m" + i), order);
        Assert.Equal(30, Manager.AvatarRoot!.transform.childCount);

        // All entries go before a single UpdateAvatar, so the thirty waits start together and end
        // within the same ten frames.
        foreach (string id in order)
            mStaticThings.AllStaticAvatarsDic.Remove(id);
        Manager.UpdateAvatar();
        StepSeconds(4.9f);
        Assert.Equal(30, Manager.AvatarRoot.transform.childCount);
        StepSeconds(0.2f);
        Assert.Equal(0, Manager.AvatarRoot.transform.childCount);
        Assert.Empty(Manager.GetAllAvatarDrivers());
    }

    /// <summary>
    /// At the time of the clear, a and b are shown, c is waiting for its removal and d was
    /// announced one frame before.
    /// </summary>
    [Fact]
    public void Clearing_removes_every_driver_at_once_including_leaving_ones_and_the_queue()
    {
        JoinAndShow(("a", 3f), ("b", 4f), ("c", 5f));
        Leave("c");
        Announce(Member("d", 6f));
        Host.Step();

        RoomServices.Avatars.ClearAvatars();
        StepFrames(2);

        Assert.Empty(Manager.GetAllAvatarDrivers());
        Assert.Empty(Manager.dicNewAvatarLoadQueue);
        Assert.Equal(0, Manager.AvatarRoot!.transform.childCount);
        // Twenty frames are two creation periods, enough for a member left in the queue to get a
        // driver again.
        StepFrames(20);
        Assert.Equal(0, Manager.AvatarRoot.transform.childCount);
    }

    [Fact]
    public void The_own_avatar_is_made_on_request_and_hidden_in_first_person()
    {
        // The own entry is put in the list without being announced, so the driver has to come from
        // the request below.
        mStaticThings.AllStaticAvatarsDic["me"] = Member("me", 0f);
        Things.SendAvatar = true;

        Manager.LoadSelfAvatarModel();
        StepUntil(() => Manager.GetAvatarDriver("me") != null);
        // A second request while the driver exists must not add another one, which the single
        // driver at the end confirms.
        Manager.LoadSelfAvatarModel();
        StepFrames(30);

        CustomAvatarDriver self = Manager.GetAvatarDriver("me")!;
        Assert.Equal(AvatarStateType.AvatarHide, self.GetCurrentStateType());
        Assert.False(self.GetAvatarModelCache()!.activeSelf);
        Assert.Single(Manager.GetAllAvatarDrivers());
    }

    [Fact]
    public void A_changed_model_id_reloads_the_model_and_other_changes_do_not()
    {
        JoinAndShow(("a", 3f));
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        SceneObject first = driver.GetAvatarModelCache()!;

        // Only the name differs from the joined frame: the driver must take it over and keep the
        // model object it has.
        WsAvatarFrame renamed = Member("a", 3f);
        renamed.name = "Ann";
        mStaticThings.AllStaticAvatarsDic["a"] = renamed;
        Manager.UpdateAvatar();
        StepFrames(5);
        Assert.Same(first, driver.GetAvatarModelCache());
        Assert.Equal("Ann", driver.GetAvatarName());

        mStaticThings.AllStaticAvatarsDic["a"] = Member("a", 3f, aid: "model-new");
        Manager.UpdateAvatar();
        // StepUntil tests its condition before the first step. The checks below therefore need
        // UpdateAvatar to have already taken the driver out of ModelShow, or to have swapped the
        // model, when it returns.
        StepUntil(() => driver.GetCurrentStateType() == AvatarStateType.ModelShow);

        Assert.False(EngineObject.IsAlive(first));
        Assert.NotSame(first, driver.GetAvatarModelCache());
        Assert.Equal("model-new", driver.GetAvatarAid());
    }

    [Fact]
    public void A_driver_is_found_by_part_of_its_members_name_with_exact_letter_case()
    {
        JoinAndShow(("a", 3f));

        // The member is called "name-a", which contains "me-a" but not "ME-A".
        Assert.Same(Manager.GetAvatarDriver("a"), Manager.GetAvatarDriverByName("me-a"));
        Assert.Null(Manager.GetAvatarDriverByName("ME-A"));
    }

    [Fact]
    public void Periods_from_scripts_are_at_least_one_frame()
    {
        // Both 0 and -3 are raised to 1. With a period of one frame, two steps are enough for the
        // new member's driver.
        Manager.SetAvatarManagerTimer(0, -3);
        Assert.Equal((1, 1), (Manager.InitAvatarFrameCalc, Manager.CheckAvatarMaxCountTimer));
        Announce(Member("a", 1f));
        Host.Step();
        Host.Step();
        Assert.NotNull(Manager.GetAvatarDriver("a"));
    }

    /// <summary>
    /// The role flag is switched on and then off, with half a second after each UpdateAvatar. The
    /// list must hold exactly one message per change, so a check that repeated an unchanged role
    /// would fail here.
    /// </summary>
    [Fact]
    public void The_member_list_step_has_the_admin_role_check_itself()
    {
        var hub = new SceneObject("hub").AddComponent<GameManager>();
        hub.adminController = hub.sceneObject.AddComponent<VRAdminController>();
        var roles = new List<object?>();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetAdmin), m => roles.Add(m.Data), immediate: true);
        Things.isAdmin = false;
        Things.sadmin = true;
        RoomServices.Avatars.UpdateAvatar();
        Host.StepSeconds(0.5f);
        Things.sadmin = false;
        RoomServices.Avatars.UpdateAvatar();
        Host.StepSeconds(0.5f);
        Assert.Equal([true, false], roles);
    }
}
