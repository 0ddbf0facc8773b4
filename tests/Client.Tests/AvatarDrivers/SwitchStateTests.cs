/*
 * Checks how a driver moves between its loading and visible states, and what it tells the services
 * and its callback on the way. Most tests use DriverIn to force a still driver into a start state
 * and then make one or more switches. The others announce a member and let the manager create the
 * driver, which covers frame timing and the handling of received poses. Side effects are read from
 * the shared call list of the recording parts, which is cleared once the set-up is done.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

public sealed class SwitchStateTests : AvatarTest
{
    readonly RecordingAvatarParts parts = new();
    /// <summary>
    /// Filled by the driver's stateChangeCallback with the member id and the state that was left.
    /// </summary>
    readonly List<(string? Id, AvatarStateType Old)> changes = [];

    public SwitchStateTests()
    {
        // The parts go in before the manager starts, so that its start-up already meets them.
        parts.Install();
        StartManager();
    }

    /// <summary>
    /// Gives a driver for member "a" that is already in the wanted state, with the recordings
    /// empty. The switches are forced, and None needs no switch because a new driver starts there.
    /// </summary>
    CustomAvatarDriver DriverIn(AvatarStateType state)
    {
        CustomAvatarDriver driver = StillDriver(Member("a", 3f));
        // Visible states are reached only through binding.
        if (state is AvatarStateType.ModelShow or AvatarStateType.PaperShow or AvatarStateType.AvatarHide)
            driver.SwitchState(AvatarStateType.ModelBinding, true);
        if (state != AvatarStateType.None)
            driver.SwitchState(state, true);
        // Stops a test early if the set-up ended elsewhere, since its later asserts would then
        // describe a different transition.
        Assert.Equal(state, driver.GetCurrentStateType());
        // Attached after the set-up switches, so the list holds just the changes the test itself
        // causes.
        driver.stateChangeCallback = (id, old) => changes.Add((id, old));
        parts.Calls.Clear();
        return driver;
    }

    /// <summary>
    /// The columns are the start state, the requested state, the error tolerance, the state reached
    /// and the remembered state. For example, ModelDownload asked for ModelShow stays in
    /// ModelDownload and keeps ModelShow as its forward state.
    /// </summary>
    [Theory]
    // A model is attached: the switch is made.
    [InlineData(AvatarStateType.PaperShow, AvatarStateType.ModelShow, 0, AvatarStateType.ModelShow, AvatarStateType.None)]
    [InlineData(AvatarStateType.ModelShow, AvatarStateType.ModelDestroy, 0, AvatarStateType.ModelDestroy, AvatarStateType.None)]
    // Shown without a model while reloads are tolerated: fetched again.
    [InlineData(AvatarStateType.PaperShow, AvatarStateType.ModelShow, 1, AvatarStateType.DriveCreated, AvatarStateType.None)]
    // Still loading: a visible target is only remembered.
    [InlineData(AvatarStateType.ModelDownload, AvatarStateType.ModelShow, 0, AvatarStateType.ModelDownload, AvatarStateType.ModelShow)]
    [InlineData(AvatarStateType.ModelCreate, AvatarStateType.PaperShow, 0, AvatarStateType.ModelCreate, AvatarStateType.PaperShow)]
    [InlineData(AvatarStateType.WithoutBody, AvatarStateType.AvatarHide, 0, AvatarStateType.WithoutBody, AvatarStateType.AvatarHide)]
    // Loading states take non-visible targets.
    [InlineData(AvatarStateType.DriveCreated, AvatarStateType.ModelDestroy, 0, AvatarStateType.ModelDestroy, AvatarStateType.None)]
    // A released model is fetched again when its member comes back into range.
    [InlineData(AvatarStateType.ModelDestroy, AvatarStateType.PaperShow, 0, AvatarStateType.DriveCreated, AvatarStateType.None)]
    // No state yet: nothing is entered.
    [InlineData(AvatarStateType.None, AvatarStateType.ModelShow, 0, AvatarStateType.None, AvatarStateType.None)]
    [InlineData(AvatarStateType.None, AvatarStateType.DriveCreated, 0, AvatarStateType.DriveCreated, AvatarStateType.None)]
    public void Switching_follows_the_matrix(AvatarStateType from, AvatarStateType target, int tolerance, AvatarStateType state, AvatarStateType forward)
    {
        Manager.ErrorTolerateLevel = tolerance;
        CustomAvatarDriver driver = DriverIn(from);

        driver.SwitchState(target, false);

        Assert.Equal((state, forward), (driver.GetCurrentStateType(), driver.GetForwardStateType()));
        // The callback is expected in every row, including those where the target is just
        // remembered or refused. The filter allows further changes with another old state, as when
        // one request passes through several states.
        Assert.Equal(("a", from), Assert.Single(changes, c => c.Old == from));
    }

    [Fact]
    public void A_remembered_visibility_is_carried_into_the_next_states()
    {
        CustomAvatarDriver driver = DriverIn(AvatarStateType.ModelDownload);
        driver.SwitchState(AvatarStateType.PaperShow, false);

        // Neither switch names PaperShow, so finding it afterwards shows that the forward state is
        // handed from download through creation to binding.
        driver.SwitchState(AvatarStateType.ModelCreate, false);
        driver.SwitchState(AvatarStateType.ModelBinding, false);

        Assert.Equal(AvatarStateType.PaperShow, driver.GetForwardStateType());
    }

    [Fact]
    public void The_same_state_is_entered_again_only_with_force()
    {
        CustomAvatarDriver driver = DriverIn(AvatarStateType.ModelDownload);
        AvatarStateBase first = driver.GetCurrentState()!;

        driver.SwitchState(AvatarStateType.ModelDownload, false);
        // Without force the request is dropped entirely: same state object, no service call and no
        // callback.
        Assert.Same(first, driver.GetCurrentState());
        Assert.Empty(parts.Calls);
        Assert.Empty(changes);

        driver.SwitchState(AvatarStateType.ModelDownload, true);
        // With force a new state object replaces the old one, the download is requested again, and
        // the callback names ModelDownload as the state that was left.
        Assert.NotSame(first, driver.GetCurrentState());
        Assert.Equal(["download a"], parts.Calls);
        Assert.Equal([("a", AvatarStateType.ModelDownload)], changes);
    }

    [Fact]
    public void A_driver_reloads_on_the_first_and_second_call_only()
    {
        CustomAvatarDriver driver = DriverIn(AvatarStateType.ModelShow);

        // The array is evaluated from left to right, so the third call meets a driver that has
        // used up its two reloads. It returns false and leaves the state at DriveCreated.
        Assert.Equal([true, true, false], new[] { driver.ReloadAvatar(), driver.ReloadAvatar(), driver.ReloadAvatar() });
        Assert.Equal(AvatarStateType.DriveCreated, driver.GetCurrentStateType());
    }

    [Fact]
    public void A_pooled_model_goes_straight_to_model_creation_with_its_description()
    {
        parts.Pooled.Add("model-a");
        CustomAvatarDriver driver = DriverIn(AvatarStateType.None);

        // One request passes through two states: DriveCreated finds "model-a" in the pool, takes
        // over its row and config, and goes on to ModelCreate without a download.
        driver.SwitchState(AvatarStateType.DriveCreated, false);

        Assert.Equal(AvatarStateType.ModelCreate, driver.GetCurrentStateType());
        Assert.Equal("row model-a", driver.GetLoaclAvatarData());
        Assert.Equal("model-a", driver.GetServerAvatarConfig()!.vr_avatars_id);
        Assert.Contains("load a", parts.Calls);
    }

    [Fact]
    public void A_new_driver_downloads_on_the_frame_after_it_was_created()
    {
        Announce(Member("a", 3f));
        // Stops as soon as the driver exists, so DriveCreated can still be seen before the next
        // frame starts the download.
        StepUntil(() => Manager.GetAvatarDriver("a") != null);
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        Assert.Equal(AvatarStateType.DriveCreated, driver.GetCurrentStateType());
        Assert.DoesNotContain("download a", parts.Calls);

        Host.Step();

        Assert.Equal(AvatarStateType.ModelDownload, driver.GetCurrentStateType());
        Assert.Contains("download a", parts.Calls);
    }

    [Fact]
    public void Binding_without_a_model_logs_and_stays()
    {
        CustomAvatarDriver driver = DriverIn(AvatarStateType.ModelCreate);
        using var log = new LogCapture();

        driver.SwitchState(AvatarStateType.ModelBinding, false);

        Assert.Equal(AvatarStateType.ModelBinding, driver.GetCurrentStateType());
        Assert.Contains("ModelBinding Error model = null avatarid = a", log.Texts(LogType.Error));
        // The trailing space matters: it matches the entry of CreateAvatarBody but not
        // "body-state" or "body-frame".
        Assert.DoesNotContain(parts.Calls, c => c.StartsWith("body ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_received_frame_reaches_the_hook_the_loader_and_the_body_in_order()
    {
        Announce(Member("a", 3f));
        StepUntil(() => Manager.GetAvatarDriver("a") != null);
        Host.Step();
        // Drops the entries from creation and download, so the list compared below comes from the
        // two poses alone.
        parts.Calls.Clear();

        Manager.RecieveWsAvatar(Pose("a", 2f));
        // Member "nobody" has no driver, so its pose must leave no entry.
        Manager.RecieveWsAvatar(Pose("nobody", 2f));

        Assert.Equal(["sync-transform a", "loader-frame a", "body-frame a"], parts.Calls);
    }

    [Fact]
    public void A_frame_with_unusable_numbers_is_dropped()
    {
        Announce(Member("a", 3f));
        StepUntil(() => Manager.GetAvatarDriver("a") != null);
        Host.Step();
        WsAvatarFrameJian good = Pose("a", 2f);
        Manager.RecieveWsAvatar(good);
        parts.Calls.Clear();

        Manager.RecieveWsAvatar(Pose("a", float.NaN));

        Assert.Empty(parts.Calls);
        // Comparing the reference shows that the NaN pose was rejected before it could replace the
        // last good one.
        Assert.Same(good, Manager.GetAvatarDriver("a")!.GetAvatarFrameData());
    }

    [Fact]
    public void Loading_time_outs_reload_only_above_tolerance_one()
    {
        Manager.ErrorTolerateLevel = 2;
        Manager.downloadMaxWaitTimer = 1;
        CustomAvatarDriver driver = DriverIn(AvatarStateType.ModelDownload);
        using var log = new LogCapture();

        // The clock jumps 1.5 past a limit of 1, and the single step after it notices the
        // time-out. The state is then DriveCreated, because the new download would start one frame
        // later.
        Host.AdvanceClock(1.5);
        Host.Step();

        Assert.Equal(AvatarStateType.DriveCreated, driver.GetCurrentStateType());
        Assert.Contains("modeldownload timeout reload id  a modelid :model-a", log.Texts(LogType.Error));
    }
}
