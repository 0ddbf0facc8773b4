/*
 * Checks the routing of integer message ids to handlers through the table's FrameWork dictionary.
 * A Recorder claims ids with InitMsg, from an enumeration type or a list; a static AutoAllocate
 * then takes a message from the pool of its class, fills it, calls the handler registered for the
 * id before returning, and puts the message back. The constructor gives each test its own table,
 * but the pools are static, so tests compare Allocated with a count taken beforehand instead of
 * with zero.
 */
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class GuiMessageTests : StartupStateTest
{
    sealed class Recorder : MsgHandler
    {
        public readonly List<(int Id, object? Payload)> Got = new();
        public Action<int, object>? OnMessage;

        /// <summary>
        /// A OneParamMsg is unwrapped at once because its object is reused by later sends. Other
        /// message classes are stored as the object itself, so their fields have to be read while
        /// the call runs, through OnMessage.
        /// </summary>
        public override void HandleMsg(int msgId, object data)
        {
            // the two-thread test sends from two threads at once
            lock (Got) Got.Add((msgId, data is OneParamMsg one ? one.data1 : data));
            // Called outside the lock, so a callback that sends again or takes long does not block
            // the other thread's recording.
            OnMessage?.Invoke(msgId, data);
        }

        /// <summary>
        /// Lets a test unregister through the inherited DeleteMsg while the object stays alive.
        /// </summary>
        public void Unregister() => DeleteMsg();
    }

    readonly GUIFrameWork table;

    public GuiMessageTests() => table = new SceneObject("gui").AddComponent<GUIFrameWork>();

    static Recorder NewHandler(string name = "handler") => new SceneObject(name).AddComponent<Recorder>();

    [Fact]
    public void The_socket_group_claims_its_fourteen_ids_start_and_last_included()
    {
        Recorder socket = NewHandler();
        socket.InitMsg(typeof(MsgEnum_SocketIO));
        // Fourteen ids from 800 are 800 to 813, so the closing Last member is claimed like the
        // others. The keys are sorted because a dictionary promises no order.
        Assert.Equal(Enumerable.Range(800, 14), table.FrameWork.Keys.Order());
        Assert.All(table.FrameWork.Values, h => Assert.Same(socket, h));
    }

    [Theory]
    [InlineData(typeof(MainUI), 0, 1)]
    [InlineData(typeof(MsgEnum_GUIManager), 100, 106)]
    [InlineData(typeof(MsgEnum_LoginUI), 200, 205)]
    [InlineData(typeof(MsgEnum_ChannelUI), 300, 311)]
    [InlineData(typeof(MsgEnum_UnderMenu), 400, 404)]
    [InlineData(typeof(MsgEnum_RightMenumUI), 500, 505)]
    [InlineData(typeof(MsgEnum_ControlPanel), 600, 603)]
    [InlineData(typeof(MsgEnum_LoadAsset), 700, 710)]
    [InlineData(typeof(MsgEnum_SocketIO), 800, 813)]
    [InlineData(typeof(MsgEnum_SettingPanel), 900, 903)]
    public void Each_group_runs_consecutively_from_its_base(Type group, int first, int last)
    {
        int[] values = Enum.GetValues(group).Cast<object>().Select(Convert.ToInt32).ToArray();
        // Enum.GetValues sorts by value and repeats shared values, so a gap or two names on one
        // number both fail here. For 200 to 205 the count is 205 - 200 + 1 = 6.
        Assert.Equal(Enumerable.Range(first, last - first + 1), values);
        // One check serves both kinds of group: MainUI ends in test2, so both sides are false,
        // while the other groups must name their final value Last.
        Assert.Equal(group != typeof(MainUI), Enum.IsDefined(group, last) && Enum.GetName(group, last) == "Last");
    }

    [Theory]
    [InlineData(typeof(MainUI), "test1 test2")]
    [InlineData(typeof(MsgEnum_GUIManager), "OpenLoginPanel OpenRegiseterPanel OpenForgetwordPanel OpenChannelPanel OpenUnderMenuPanel OpenRightMenuBarPanel Last")]
    [InlineData(typeof(MsgEnum_LoginUI), "Start Logout OnAutoLoginChange OnPhoneChange OnPassChange Last")]
    [InlineData(typeof(MsgEnum_ChannelUI), "Start SelectMySpace ChannelTwo SelectAvatarBack LogoutResetUI RefuseUserList SetAdminShow SetPanel ShowSpaceDetail RefuseMySpace RefuseOrganizationSpace Last")]
    [InlineData(typeof(MsgEnum_UnderMenu), "Start RefuseUserList SetAdminShow ShowMicButton Last")]
    [InlineData(typeof(MsgEnum_RightMenumUI), "Start Micon Micoff Drawlineopen Drawlineclose Last")]
    [InlineData(typeof(MsgEnum_ControlPanel), "Start ShowPanelByType ControlBtnClickAC Last")]
    [InlineData(typeof(MsgEnum_LoadAsset), "Start GetRemoteScenes DownloadFromUrlIDSceneInfo StopDownloadScene DownloadOrRefreshScene LoadWsLocalScene UpdateAllScene ClearAllSceneCaches RecieveLoadRemoteScene LoadLoacalScene Last")]
    [InlineData(typeof(MsgEnum_SocketIO), "Start SetConnectReady setCheckMarkOK SendNewAvatar mRecieveCheckDelay SetAuthFaild SendMsg SendWsAvatar ConnectOfflineSocketIO ConnectSocketIO DisConeectTemp DisConnectSocketIO setCheckAvatarMarkOK Last")]
    [InlineData(typeof(MsgEnum_SettingPanel), "Start SetControlBtnState ChangeKodBtnState Last")]
    public void Each_group_names_its_ids_in_order_in_the_FrameWork_namespace(Type group, string names)
    {
        Assert.Equal("FrameWork", group.Namespace);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(group));
        // Enum.GetNames follows the values, so together with the consecutive ranges this pins each
        // name to a number: SendMsg is the seventh name of the group based at 800, hence 806.
        Assert.Equal(names, string.Join(' ', Enum.GetNames(group)));
    }

    [Fact]
    public void A_non_enumeration_type_logs_and_registers_nothing()
    {
        using var log = new LogCapture();
        Recorder h = NewHandler();
        h.InitMsg(typeof(string));
        Assert.Empty(table.FrameWork);
        // The rejection is logged, not thrown, and must leave no type behind for a later
        // unregister to work from.
        Assert.Null(h.MsgIdType);
        Assert.Contains("if (!msgId.IsEnum)", log.Texts(LogType.Error));
    }

    [Fact]
    public void The_last_registration_wins_and_the_earlier_handlers_unregistering_removes_the_id()
    {
        Recorder first = NewHandler("first"), second = NewHandler("second");
        first.InitMsg(new List<int> { 806 });
        second.InitMsg(new List<int> { 806 });
        OneParamMsg.AutoAllocate(806, "x");
        Assert.Empty(first.Got);
        Assert.Equal([(806, (object?)"x")], second.Got);

        // Removal goes by id without asking who owns the entry now. The first handler still lists
        // 806, so its unregistering takes the id from the second, and "y" is dropped.
        first.Unregister();
        OneParamMsg.AutoAllocate(806, "y");
        Assert.Single(second.Got);
        Assert.False(table.FrameWork.ContainsKey(806));
    }

    [Fact]
    public void Unregistering_after_an_enumeration_and_a_list_removes_only_the_enumerations_ids()
    {
        Recorder h = NewHandler();
        h.InitMsg(new List<int> { 201, 202 });
        h.InitMsg(typeof(MsgEnum_SettingPanel));
        // The type and the list are remembered separately, and one unregister handles only one of
        // them, the type first. This call removes 900 to 903 and clears MsgIdType; the list with
        // 201 and 202 waits for the next call.
        h.Unregister();
        Assert.Equal([201, 202], table.FrameWork.Keys.Order());
        Assert.Null(h.MsgIdType);
        Assert.NotNull(h.MsgIds);
        h.Unregister();
        Assert.Empty(table.FrameWork);
        Assert.Null(h.MsgIds);
    }

    [Fact]
    public void Unregistering_a_list_removes_the_ids_it_holds_then()
    {
        Recorder h = NewHandler();
        var ids = new List<int> { 401 };
        h.InitMsg(ids);
        // The handler keeps a reference to this list, not a copy. By the time of unregistering it
        // holds only 402, so 402 leaves the table, while 401, taken off the list, and 403, never
        // on it, remain.
        ids.Add(402);
        table.AddFrameWork(402, h);
        table.AddFrameWork(403, h);
        ids.Remove(401);
        h.Unregister();
        Assert.Equal([401, 403], table.FrameWork.Keys.Order());
    }

    [Fact]
    public void A_destroyed_handler_loses_only_its_own_entry_and_its_message_is_dropped()
    {
        Recorder gone = NewHandler("gone"), kept = NewHandler("kept");
        gone.InitMsg(new List<int> { 806, 807 });
        kept.InitMsg(new List<int> { 808 });
        // Destroying the object does not clear its ids. The send to 806 finds the dead handler and
        // removes that one entry; 807 stays in the table because nothing has been sent to it.
        EngineObject.DestroyImmediate(gone.sceneObject);

        OneParamMsg.AutoAllocate(806, "lost");
        Assert.Equal([807, 808], table.FrameWork.Keys.Order());
        SingleMsg.AutoAllocate(808);
        Assert.Single(kept.Got);
        Assert.Empty(gone.Got);
    }

    [Fact]
    public void A_disabled_handler_keeps_its_ids_and_still_receives()
    {
        Recorder h = NewHandler();
        h.InitMsg(typeof(MsgEnum_SocketIO));
        // Delivery depends on the table entry and ignores the enabled flag, so disabling a
        // component does not silence it.
        h.enabled = false;
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendMsg, 1);
        Assert.Single(h.Got);
    }

    [Fact]
    public void Messages_without_a_table_or_handler_are_dropped_and_return_to_their_pool()
    {
        int before = TwoParamMsg.sPools.Allocated;
        TwoParamMsg.AutoAllocate(803, true, false);
        // The send before this had a table but no handler for 803; the next one has no table at
        // all. Both must hand their message back, and registering without a table must not throw.
        EngineObject.DestroyImmediate(table.sceneObject);
        TwoParamMsg.AutoAllocate(803, true, false);
        NewHandler().InitMsg(new List<int> { 803 });
        Assert.Equal(before, TwoParamMsg.sPools.Allocated);
    }

    [Fact]
    public void Payloads_arrive_in_order_in_the_message_of_their_class()
    {
        Recorder h = NewHandler();
        object? seen = null;
        // The fields are copied into a tuple inside the callback, because the message returns to
        // its pool as soon as the handler ends.
        h.OnMessage = (_, m) => seen = m is FiveParamMsg f ? (f.msgId, f.data1, f.data2, f.data3, f.data4, f.data5) : null;
        h.InitMsg(new List<int> { 905 });
        // Five different values, with a null among them, make a swapped or skipped argument show
        // up.
        FiveParamMsg.AutoAllocate(905, 1, "two", 3.0, null, false);
        Assert.Equal((905, (object?)1, (object?)"two", (object?)3.0, (object?)null, (object?)false), seen);
    }

    [Fact]
    public void Six_nested_sends_grow_the_pool_from_five_to_fifteen()
    {
        // The pool starts with five messages and adds ten when it runs empty: the sixth Allocate
        // makes 15 in total, and with six handed out 9 remain available.
        var pool = new ObjectPool<OneParamMsg>(5, 10);
        var held = new List<OneParamMsg>();
        for (int i = 0; i < 6; i++) held.Add(pool.Allocate()!);
        Assert.Equal(15, pool.Length);
        Assert.Equal(9, pool.Available);
        Assert.Equal(6, held.Distinct().Count());
        foreach (OneParamMsg m in held) pool.Release(m);
        Assert.Equal(15, pool.Available);

        Recorder h = NewHandler();
        // lengthAtDeepest holds the number of messages handed out above the starting count, not
        // the length of the pool.
        int depth = 0, lengthAtDeepest = 0, allocatedBefore = OneParamMsg.sPools.Allocated;
        h.OnMessage = (id, _) =>
        {
            // Depths 1 to 5 send again from inside the handler and depth 6 measures. A message is
            // held until its handler returns, so six are out at that point, and all are back once
            // the calls unwind.
            if (++depth < 6) OneParamMsg.AutoAllocate(id, depth);
            else lengthAtDeepest = OneParamMsg.sPools.Allocated - allocatedBefore;
        };
        h.InitMsg(new List<int> { 701 });
        OneParamMsg.AutoAllocate(701, 0);
        Assert.Equal(6, lengthAtDeepest);
        Assert.Equal(allocatedBefore, OneParamMsg.sPools.Allocated);
    }

    [Fact]
    public void A_kept_message_sees_its_fields_overwritten_by_the_next_send()
    {
        Recorder h = NewHandler();
        OneParamMsg? kept = null;
        // Only the first message is kept. It was released before the second send, so the pool
        // hands out the same object again and its data1 becomes "second"; a handler must copy what
        // it wants to keep.
        h.OnMessage = (_, m) => kept ??= (OneParamMsg)m;
        h.InitMsg(new List<int> { 704 });
        OneParamMsg.AutoAllocate(704, "first");
        OneParamMsg.AutoAllocate(704, "second");
        Assert.Equal("second", kept!.data1);
    }

    [Fact]
    public void A_throwing_handler_reaches_the_sender_and_its_message_still_returns_to_the_pool()
    {
        Recorder h = NewHandler();
        h.OnMessage = (_, _) => throw new InvalidOperationException("handler failed");
        h.InitMsg(new List<int> { 707 });
        int before = SingleMsg.sPools.Allocated;
        // The exception passes through AutoAllocate to the sender, yet the message must be
        // released on the way, or a failing handler would use up one pooled message with each
        // send.
        Assert.Throws<InvalidOperationException>(() => SingleMsg.AutoAllocate(707));
        Assert.Equal(before, SingleMsg.sPools.Allocated);
    }

    [Fact]
    public void A_second_thread_sending_806_while_the_main_thread_sends_807_loses_nothing()
    {
        const int sends = 50_000;
        int got806 = 0, got807 = 0;
        // only this test's own sends count: tests of other collections may send these ids meanwhile
        object mine = new();
        var socket = NewHandler();
        socket.OnMessage = (id, m) =>
        {
            if (m is not OneParamMsg one || !ReferenceEquals(one.data1, mine)) return;
            if (id == 806) Interlocked.Increment(ref got806);
            else if (id == 807) Interlocked.Increment(ref got807);
        };
        socket.InitMsg(new List<int> { 806, 807 });
        var probe = new Thread(() => { for (int i = 0; i < sends; i++) OneParamMsg.AutoAllocate(806, mine); });
        probe.Start();
        // Both threads draw on the one static OneParamMsg pool. If a message went to both at once,
        // one id would overwrite the other and the two counts would no longer both be 50,000.
        for (int i = 0; i < sends; i++) OneParamMsg.AutoAllocate(807, mine);
        // The limited wait turns a deadlock into a failed test instead of a hang, and a finished
        // Join makes the other thread's counts visible here.
        Assert.True(probe.Join(TimeSpan.FromSeconds(60)), "the sending thread did not finish");
        Assert.Equal(sends, got806);
        Assert.Equal(sends, got807);
    }

    [Fact]
    public void Release_with_nothing_handed_out_changes_nothing_and_reset_refills()
    {
        var pool = new ObjectPool<SingleMsg>(3);
        // With nothing handed out, a release is ignored even for a message the pool never made;
        // otherwise Available would rise to 4.
        pool.Release(new SingleMsg());
        Assert.Equal((3, 3, 0), (pool.Length, pool.Available, pool.Allocated));
        SingleMsg a = pool.Allocate()!;
        // Reset does not wait for messages still in use: it fills the pool with new ones and
        // forgets the one held in a.
        pool.Reset();
        Assert.Equal((3, 0), (pool.Available, pool.Allocated));
        Assert.DoesNotContain(a, Enumerable.Range(0, 3).Select(_ => pool.Allocate()));

        // A growth of 0 fixes the size, so Allocate answers null once the pool is empty and the
        // caller has to expect that.
        var fixedPool = new ObjectPool<SingleMsg>(1, 0);
        Assert.NotNull(fixedPool.Allocate());
        Assert.Null(fixedPool.Allocate());
        Assert.Equal(1, fixedPool.Length);
    }
}
