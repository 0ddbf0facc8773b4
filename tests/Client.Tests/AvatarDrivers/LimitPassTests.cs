/*
 * Checks which members keep their own model when the room holds more than the limits allow.
 * Members are joined at known distances along x with the rig at the origin, so it is clear who is
 * nearest. The frames stepped afterwards let the manager's periodic limit pass run, and the
 * outcome is read from each driver's state and model id. Removing a near member then shows that
 * the pass also gives models back.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>The limits on shown model meshes and personal models, with the placeholder figures.</summary>
public sealed class LimitPassTests : AvatarTest
{
    public LimitPassTests()
    {
        UsePlaceholderBodies();
        StartManager();
    }

    /// <summary>
    /// Waits for the driver before going on, because the personal mark is set on the driver itself.
    /// A vr_avatars_ispublic of 0 makes the model count as personal, and it is set before the first
    /// pose arrives.
    /// </summary>
    void Join(string id, float x, int sex = 0, bool personal = false)
    {
        Announce(Member(id, x, sex: sex));
        StepUntil(() => Manager.GetAvatarDriver(id) != null);
        CustomAvatarDriver driver = Manager.GetAvatarDriver(id)!;
        if (personal)
            driver.SetServerAvatarConfig(new ServerAvatarConfig { vr_avatars_id = "model-" + id, vr_avatars_ispublic = 0 });
        Manager.RecieveWsAvatar(Pose(id, x));
    }

    AvatarStateType State(string id) => Manager.GetAvatarDriver(id)!.GetCurrentStateType();

    [Fact]
    public void Over_the_mesh_limit_the_farthest_members_lose_their_models_and_get_them_back_when_room_frees()
    {
        Things.MaxAvatarMeshNumber = 2;
        for (int i = 1; i <= 4; i++)
            Join("m" + i, i);
        StepFrames(130);

        Assert.Equal([AvatarStateType.ModelShow, AvatarStateType.ModelShow, AvatarStateType.WithoutBody, AvatarStateType.WithoutBody],
            new[] { State("m1"), State("m2"), State("m3"), State("m4") });
        Assert.Equal(4.2f, Things.NowFixMaxAvatarMeshHideDistance, 3);
        Assert.Null(Manager.GetAvatarDriver("m3")!.GetAvatarModelCache());

        // With m1 gone, m2 and m3 fill the limit of 2, so m3 gets its model back while m4 stays
        // without one.
        Manager.DestroyAvatar("m1", true);
        StepFrames(130);

        Assert.Equal(AvatarStateType.ModelShow, State("m3"));
        Assert.NotNull(Manager.GetAvatarDriver("m3")!.GetAvatarModelCache());
        Assert.Equal(AvatarStateType.WithoutBody, State("m4"));
    }

    [Fact]
    public void A_force_shown_member_keeps_its_model_over_the_mesh_limit()
    {
        Things.MaxAvatarMeshNumber = 1;
        Join("m1", 1f);
        Join("m2", 2f);
        // With a limit of 1 the farther m2 would be the one to lose its model, so it is the one
        // forced.
        Manager.GetAvatarDriver("m2")!.SetLocalForceAvatarShow(ForceShowAvatarType.ForceShowModel);
        StepFrames(130);

        Assert.Equal(AvatarStateType.ModelShow, State("m2"));
    }

    [Fact]
    public void Over_the_personal_limit_the_farther_member_shows_the_default_model_of_its_sex_until_room_frees()
    {
        Manager.maxPersionalAvatarCount = 1;
        // The far member has sex 0 and therefore falls back to the female default. The public
        // member stands farther still but keeps its model, as it does not count towards the
        // personal limit.
        Manager.SetDownloadDefaultConfig(false, 3, 25, "male-default", "female-default", 300);
        Join("near", 1f, sex: 1, personal: true);
        Join("far", 2f, sex: 0, personal: true);
        Join("public", 3f, sex: 1);
        StepFrames(130);

        Assert.Equal("model-near", Manager.GetAvatarDriver("near")!.GetAvatarAid());
        Assert.Equal("female-default", Manager.GetAvatarDriver("far")!.GetAvatarAid());
        Assert.Equal("model-public", Manager.GetAvatarDriver("public")!.GetAvatarAid());
        Assert.Equal(AvatarStateType.ModelShow, State("far"));

        Manager.DestroyAvatar("near", true);
        StepFrames(130);

        CustomAvatarDriver far = Manager.GetAvatarDriver("far")!;
        // Once the place is free, the member's own model id returns and blockaid is cleared with
        // it.
        Assert.Equal(("model-far", false), (far.GetAvatarAid(), far.avatarData.blockaid));
        Assert.Equal(AvatarStateType.ModelShow, State("far"));
    }

    [Fact]
    public void A_member_without_a_model_id_keeps_the_default_model_through_the_limit_passes()
    {
        // The real queue pins the default of the member's sex when the member names no model.
        var downloads = new SceneObject("AvatarDownLoaderMgr").AddComponent<AvatarDownLoaderMgr>();
        ClientShell.WireDownloads(downloads);
        Manager.SetDownloadDefaultConfig(false, 3, 25, "shipped-male", "shipped-female", 300);
        Announce(Member("plain", 2f, aid: ""));
        StepUntil(() => Manager.GetAvatarDriver("plain") != null);
        CustomAvatarDriver driver = Manager.GetAvatarDriver("plain")!;
        Manager.RecieveWsAvatar(Pose("plain", 2f));
        // The shipped model is read on a worker: frames are stepped until it is shown, bounded by wall time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (driver.GetCurrentStateType() != AvatarStateType.ModelShow && watch.Elapsed.TotalSeconds < 30)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(AvatarStateType.ModelShow, driver.GetCurrentStateType());
        SceneObject model = driver.GetAvatarModelCache()!;
        var states = new List<AvatarStateType>();
        // Registered only after the model is shown, so the list records just the changes made by
        // the limit passes.
        driver.stateChangeCallback += (_, _) => states.Add(driver.GetCurrentStateType());

        // The timer is a number of frames, so this covers five limit passes.
        StepFrames(5 * Manager.CheckAvatarMaxCountTimer);

        Assert.Empty(states);
        Assert.Same(model, driver.GetAvatarModelCache());
        // Here blockaid has to stay true: unlike a member over the personal limit, this one has no
        // model of its own to return to.
        Assert.Equal(("shipped-female", true), (driver.GetAvatarAid(), driver.avatarData.blockaid));
    }

    /// <summary>
    /// In these rows a driver passes while the number of members before it does not exceed the
    /// limit: 0 against 0 and 2 against 2 pass, 3 against 2 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void The_show_count_check_counts_the_members_before_the_driver(int limit, int index, bool allowed)
    {
        Things.MaxAvatarMeshNumber = limit;
        // The members stand at x = 1 to 4, so no two tie in the sorted list.
        for (int i = 0; i < 4; i++)
            Join("m" + i, i + 1);
        StepFrames(30);
        List<CustomAvatarDriver> list = Manager.GetAllSortedDrivers();

        Assert.Equal(allowed, Manager.CheckMaxShowCount(list, list[index]));
    }
}
