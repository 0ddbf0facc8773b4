/*
 * Follows a captured pose along its whole path: a source fills the capture skeleton, Sender turns
 * it into a message, and AvatarEngine applies the received record to its bones. The constructor
 * collects sent messages in a list, and Relay posts a change as the room would, to be handled at
 * the next step. MotionRecords writes and reads the JSON in between and gives null for unsound
 * text. Records hold 59 bones in parallel lists of positions and rotations. The capture source is
 * static, so Dispose clears it.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Platform.Mocap;

namespace NorvexVR.Tests.AvatarMocap;

/// <summary>The capture stand-in, the sender and the receiving skeleton, with the room's relay played by the test.</summary>
public sealed class MotionCaptureTests : CoreStateTest
{
    readonly mStaticThings things;
    readonly List<(object? Sender, WsCChangeInfo Change)> sent = [];

    public MotionCaptureTests()
    {
        Host.FrameTime = 0.02f;
        things = NewStaticThings();
        things.WsAvatarIsReady = true;
        // An immediate listener, so a message is in the list as soon as the sender has posted it,
        // without another step.
        MessageDispatcher.AddListener(nameof(WsMessageType.SendCChangeObj), m => sent.Add((m.Sender, (WsCChangeInfo)m.Data!)), immediate: true);
    }

    static void Relay(WsCChangeInfo change) => MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), null, change);

    /// <summary>
    /// Makes the lists for the given number of bones. Y is the bone's index, so a value put on the
    /// wrong bone shows. The rotation has unit length, since 0.6 squared plus 0.8 squared is 1.
    /// </summary>
    static TransInfoOfBones Record(int bones, float value = 0.5f)
    {
        var r = new TransInfoOfBones { HandleID = "Actor0" };
        for (int i = 0; i < bones; i++)
        {
            r.locX.Add(value); r.locY.Add(i); r.locZ.Add(-value);
            r.rotX.Add(0); r.rotY.Add(0.6); r.rotZ.Add(0); r.rotA.Add(0.8);
        }
        return r;
    }

    [Fact]
    public void The_generated_skeleton_has_every_bone_but_the_neck_where_the_table_finds_it()
    {
        (AvatarEngine engine, Transform?[] built) = MocapSkeletons.Build<AvatarEngine>("skeleton", e => e.flag = true);
        Assert.Equal(built, engine.transforms);
        Assert.Null(built[MotionBones.Neck]);
        // There are 59 slots and the neck is empty, which leaves 58; the Distinct check shows that
        // no bone fills two slots.
        Assert.Equal(58, built.Count(b => b is not null));
        Assert.Equal(58, built.Where(b => b is not null).Distinct().Count());
        Assert.Equal(["Hips", "Head", "RightHand", "LeftHandPinky3"], new[] { 0, 12, 16, 58 }.Select(b => built[b]!.name));
        Assert.Equal("Spine2", built[10]!.parent!.name);
        Assert.Equal(built[16], built[17]!.parent!.parent);
    }

    [Fact]
    public void Without_fingers_only_body_bones_follow_and_a_skeleton_of_another_id_stays_still()
    {
        (AvatarEngine body, Transform?[] bodyBones) = MocapSkeletons.Build<AvatarEngine>("body", e => { e.flag = true; e.id = "7"; });
        (_, Transform?[] other) = MocapSkeletons.Build<AvatarEngine>("other", e => { e.flag = true; e.id = "8"; });
        (_, Transform?[] unbuilt) = MocapSkeletons.Build<AvatarEngine>("no table", e => e.id = "7");
        // Addressed to id 7, so the skeleton with id 8 must not move, and neither must the one
        // that has id 7 but not the flag.
        Relay(MotionRecords.Build(Record(59), 7));
        Host.Step();

        for (int i = 0; i < 59; i++)
        {
            if (bodyBones[i] is null)
                continue;
            // The fingers stay at zero because mocapingFingers was not set; body bones take the
            // values made by Record.
            Vector3 expected = MotionBones.IsFinger(i) ? Vector3.zero : new Vector3(0.5f, i, -0.5f);
            Assert.True((bodyBones[i]!.localPosition - expected).magnitude < 1e-5f, "bone " + i);
            Assert.Equal(Vector3.zero, other[i]!.localPosition);
            Assert.Equal(Vector3.zero, unbuilt[i]!.localPosition);
        }
        Assert.True(Quaternion.Angle(new Quaternion(0, 0.6f, 0, 0.8f), bodyBones[0]!.localRotation) < 0.01f);
        Assert.Equal(Quaternion.identity, bodyBones[20]!.localRotation);
        Assert.Null(body.transforms![MotionBones.Neck]);
    }

    [Fact]
    public void A_record_with_lists_of_unequal_length_is_applied_up_to_the_shortest()
    {
        (AvatarEngine engine, Transform?[] bones) = MocapSkeletons.Build<AvatarEngine>("s", e => { e.flag = true; e.mocapingFingers = true; });
        TransInfoOfBones record = Record(59);
        // Leaves 5 entries in rotA, and the next line leaves 30 in locY. The shortest list
        // decides, so bones 0 to 4 are applied and bone 5 keeps its zero position.
        record.rotA.RemoveRange(5, 54);
        record.locY.RemoveRange(30, 29);
        engine.Drive(record);
        Assert.Equal(new Vector3(0.5f, 4f, -0.5f), bones[4]!.localPosition);
        Assert.Equal(Vector3.zero, bones[5]!.localPosition);
        // An empty record and a null one have to be accepted without an exception.
        engine.Drive(new TransInfoOfBones());
        engine.Drive(null);
    }

    /// <summary>
    /// A label and a JSON text for each case, meant to fail for one reason only: sixty entries is
    /// one more than the 59 bones, and 1e400 is beyond the range of a double. The label is the
    /// message when the check fails.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "not JSON", "{\"locX\": [1, 2" },
        { "a list of texts", "{\"locX\": [\"a\"]}" },
        { "sixty entries", "{\"locX\": [" + string.Join(",", Enumerable.Repeat("0", 60)) + "]}" },
        { "not a number", "{\"rotA\": [\"NaN\"]}" },
        { "infinite", "{\"locY\": [1e400]}" },
        { "too deep", "{\"locX\": [[[[[1]]]]]}" },
        { "too long", "{\"HandleID\": \"" + new string('x', 40_000) + "\"}" },
        { "an array", "[1, 2]" },
        { "a huge whole number", "{\"locX\": [1" + new string('0', 30) + "]}" },
        { "a list that is an object", "{\"rotX\": {\"a\": 1}}" },
        { "text after the record", "{\"locX\": [1]} {}" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_is_not_a_sound_bone_record_is_ignored(string name, string json)
    {
        Assert.True(MotionRecords.Read(json) is null, name);
        (_, Transform?[] bones) = MocapSkeletons.Build<AvatarEngine>("s", e => { e.flag = true; e.id = "1"; });
        // The command and the id match the skeleton, so only the bad text can keep the bones
        // still.
        Relay(new WsCChangeInfo { a = MotionRecords.Command, b = json, c = "1" });
        Host.Step();
        Assert.Equal(Vector3.zero, bones[0]!.localPosition);
    }

    [Fact]
    public void A_sound_record_reads_back_as_written_and_a_zero_rotation_becomes_the_identity()
    {
        TransInfoOfBones record = Record(59);
        // The X and Z parts are already zero in Record, so clearing Y and A makes the first bone's
        // rotation all zero, which is no valid quaternion.
        record.rotY[0] = 0;
        record.rotA[0] = 0;
        WsCChangeInfo change = MotionRecords.Build(record, 12);
        Assert.Equal(("AvatarMotion", "12"), (change.a, change.c));
        Assert.StartsWith("{\"HandleID\":\"Actor0\",\"locX\":[", change.b);
        // The same text as the client's JSON mapper writes.
        Assert.Equal(NorvexVR.Client.ScriptHost.JsonCodec.ToJson(record), change.b);
        TransInfoOfBones back = MotionRecords.Read(change.b)!;
        Assert.Equal(record.locY, back.locY);
        Assert.Equal(record.rotA, back.rotA);
        (AvatarEngine engine, Transform?[] bones) = MocapSkeletons.Build<AvatarEngine>("s", e => e.flag = true);
        // Drives the skeleton with the record that was read back, so the identity checked next has
        // gone through the text as well.
        engine.Drive(back);
        Assert.Equal(Quaternion.identity, bones[0]!.localRotation);
    }

    [Fact]
    public void The_sender_sends_the_captured_pose_once_data_has_arrived_and_the_own_avatar_is_ready()
    {
        MotionCapture.Source = new GeneratedMotionSource("Suit", 2);
        (MotionCaptureTransforms capture, Transform?[] captured) = MocapSkeletons.Build<MotionCaptureTransforms>("capture");
        // Holds the sender back although the source already has data, so the first 25 steps must
        // send nothing.
        things.WsAvatarIsReady = false;
        Sender sender = new SceneObject("Sender").AddComponent<Sender>();
        sender.id = 7;
        sender.NI = capture;
        sender.sendTime = 0.1f;
        // Half a second, or five send intervals of 0.1 seconds, so a sender that ignored the flag
        // would have been noticed.
        for (int i = 0; i < 25; i++)
            Host.Step();
        Assert.Empty(sent);

        things.WsAvatarIsReady = true;
        for (int i = 0; i < 50; i++)
            Host.Step();
        // One second at a tenth of a second apart.
        Assert.InRange(sent.Count, 9, 11);
        (object? from, WsCChangeInfo last) = sent[^1];
        Assert.Same(sender, from);
        Assert.Equal(("AvatarMotion", "7"), (last.a, last.c));
        TransInfoOfBones record = MotionRecords.Read(last.b)!;
        // The handle is the actor's name followed by its index, "Suit" and 2.
        Assert.Equal("Suit2", record.HandleID);
        Assert.All(new[] { record.locX, record.locY, record.locZ, record.rotX, record.rotY, record.rotZ, record.rotA }, l => Assert.Equal(59, l.Count));

        // The record is the pose the capture put on its skeleton.
        (AvatarEngine receiver, Transform?[] received) = MocapSkeletons.Build<AvatarEngine>("receiver", e => { e.flag = true; e.mocapingFingers = true; });
        // Stops the capture from moving its skeleton, so that the pose sent next is the one
        // compared below.
        capture.enabled = false;
        // Sends directly and not on the timer; the immediate listener makes this message the last
        // one in the list.
        sender.BuildAndSendDic(capture.temp);
        receiver.Drive(MotionRecords.Read(sent[^1].Change.b));
        for (int i = 0; i < 59; i++)
            if (captured[i] is not null)
                Assert.True((captured[i]!.localPosition - received[i]!.localPosition).magnitude < 1e-5f, "bone " + i);
    }

    [Fact]
    public void Without_a_capture_source_the_sender_removes_its_object_at_start()
    {
        MotionCapture.Source = null;
        Sender sender = new SceneObject("Sender").AddComponent<Sender>();
        // Two steps, so that the start can run and the removal it asks for can take effect before
        // the check.
        Host.Step();
        Host.Step();
        Assert.False(EngineObject.IsAlive(sender.sceneObject));
        Assert.Empty(sent);
    }

    [Fact]
    public void The_settings_can_name_a_recording_or_the_generator_as_the_capture_source()
    {
        string path = Path.Combine(DataDir, "set.motion");
        // One generated frame is enough, as the test looks only at which source is chosen.
        RecordedMotionSource.Save(path, [new GeneratedMotionSource().Read(0)]);
        AppConfigLoad.aPPConfigs.MotionCaptureSource = path;
        Sender sender = new SceneObject("Sender").AddComponent<Sender>();
        Host.Step();
        Assert.IsType<RecordedMotionSource>(MotionCapture.Source);
        Assert.True(EngineObject.IsAlive(sender));

        // Cleared so that the next sender has to consult the settings again and does not find the
        // recording from the first half.
        MotionCapture.Source = null;
        AppConfigLoad.aPPConfigs.MotionCaptureSource = Path.Combine(DataDir, "missing.motion");
        using var log = new LogCapture();
        Sender without = new SceneObject("Sender").AddComponent<Sender>();
        Host.Step();
        Host.Step();
        Assert.False(EngineObject.IsAlive(without.sceneObject));
        // The missing file ends in a warning and the removal of the sender, not in an exception.
        Assert.Contains(log.Texts(LogType.Warning), t => t.StartsWith("Motion capture recording not played", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_plays_back_the_poses_it_was_made_of_and_a_damaged_one_names_its_line()
    {
        var generator = new GeneratedMotionSource("Suit", 1);
        // Thirty frames, one second long, taken at the times k / 30 that playback is checked
        // against.
        MotionCaptureFrame[] frames = Enumerable.Range(0, 30).Select(i => generator.Read(i / 30.0)).ToArray();
        string path = Path.Combine(DataDir, "take.motion");
        RecordedMotionSource.Save(path, frames);
        RecordedMotionSource played = RecordedMotionSource.Load(path);

        Assert.Equal(30, played.Frames.Count);
        // Half a frame past frame 10, which keeps rounding at a frame boundary out of the test.
        // The result must equal frame 10 exactly, so playback holds a frame and does not blend it
        // with the next.
        MotionCaptureFrame at = played.Read(10.5 / 30.0)!;
        Assert.Equal(frames[10].Positions, at.Positions);
        Assert.Equal(frames[10].Rotations, at.Rotations);
        Assert.Equal(("Suit", 1), (at.ActorName, at.ActorIndex));

        string[] lines = File.ReadAllLines(path);
        // Index 3 is the fourth line of the file, and the extra number makes it too long; the
        // error has to count lines from one.
        lines[3] = lines[3] + " 1";
        File.WriteAllLines(path, lines);
        var error = Assert.Throws<InvalidDataException>(() => RecordedMotionSource.Load(path));
        Assert.Contains("line 4", error.Message);
    }

    public override void Dispose()
    {
        // The source is static and would otherwise carry over into the next test.
        MotionCapture.Source = null;
        base.Dispose();
    }
}
