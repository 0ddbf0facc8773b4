/*
 * Drives the actions that wait for incoming messages and checks which variables they fill and
 * which events they raise, in order. A test builds an action, enters it with Run and only then
 * posts a message, because listening begins on entry. Events collects what the action raises on
 * its own machine, while the two routing actions are checked through a second machine, whose
 * variables and events the test reads. Several tests seed a variable first, so that a value left
 * alone can be told from one that was cleared.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class ReceiverActionTests : StateActionTest
{
    /// <summary>
    /// Letters left out stay null, and the receiver tests treat null as an absent field.
    /// </summary>
    static WsCChangeInfo Custom(string? a = null, string? b = null, string? c = null, string? d = null, string? e = null, string? f = null, string? g = null) =>
        new() { a = a, b = b, c = c, d = d, e = e, f = f, g = g };

    /// <summary>
    /// A null comparison matches a null letter: in the first row d to g are absent on both sides,
    /// so all four raise, while b fails because 2 is compared with x. With flow true the first
    /// match ends the comparing, so the third row stops at a although c matches too. The fourth row
    /// reaches g only because the six letters before it differ.
    /// </summary>
    [Theory]
    // flow, record a..g (| separated, "-" absent), comparison values → events
    [InlineData(false, "1|2|3|-|-|-|-", "1|x|3|-|-|-|-", "Recieve RecieveSame_a RecieveSame_c RecieveSame_d RecieveSame_e RecieveSame_f RecieveSame_g")]
    [InlineData(false, "1|2|3|4|5|6|7", "1|x|3|y|y|y|y", "Recieve RecieveSame_a RecieveSame_c")]
    [InlineData(true, "1|2|3|4|5|6|7", "1|x|3|y|y|y|y", "Recieve RecieveSame_a")]
    [InlineData(true, "1|2|3|4|5|6|7", "x|x|x|x|x|x|7", "Recieve RecieveSame_g")]
    [InlineData(true, "1|2|3|4|5|6|", "x|x|x|x|x|x|-", "Recieve")]
    public void RecieveCustomWsMessages_compares_each_letter_or_only_up_to_the_first_match(bool flow, string record, string compare, string events)
    {
        // Empty entries are kept by the split, so positions stay aligned with the letters and only
        // "-" turns into null.
        static string?[] Split(string s) => s.Split('|').Select(x => x == "-" ? null : x).ToArray();
        var r = Split(record);
        var w = Split(compare);
        var action = new RecieveCustomWsMessages
        {
            abcdefgFlow = flow,
            ws_a = Text(w[0]), ws_b = Text(w[1]), ws_c = Text(w[2]), ws_d = Text(w[3]), ws_e = Text(w[4]), ws_f = Text(w[5]), ws_g = Text(w[6]),
        };
        // With a probe set, each recorded event gets "@" and the probe's value at that moment as a
        // suffix. Reading g, the last letter, shows whether the whole record was already in place
        // when the event was raised.
        Probe = () => action.g.Value ?? "-";
        Run(action);

        Post(WsMessageType.RecieveCChangeObj, Custom(r[0], r[1], r[2], r[3], r[4], r[5], r[6]));

        // the record is stored before the first event
        Assert.Equal(events, string.Join(' ', Events.Select(e => e[..e.IndexOf('@')])));
        Assert.All(Events, e => Assert.EndsWith("@" + (r[6] ?? "-"), e));
        Assert.Equal(r, new[] { action.a, action.b, action.c, action.d, action.e, action.f, action.g }.Select(v => v.Value));
    }

    [Fact]
    public void RecieveCustomWsMessages_with_ByPass_raises_everything_on_entering_finishes_and_keeps_listening()
    {
        // No message is posted before the first check, so the eight events can only come from
        // entering the state.
        var action = new RecieveCustomWsMessages { ByPass = new SharedBool { Value = true } };
        Run(action);
        Assert.Equal("Recieve RecieveSame_a RecieveSame_b RecieveSame_c RecieveSame_d RecieveSame_e RecieveSame_f RecieveSame_g", string.Join(' ', Events));
        Assert.True(action.Finished);
        // Emptied so that the next check sees only what the later message raises.
        Events.Clear();

        Post(WsMessageType.RecieveCChangeObj, Custom(a: "z"));

        // The first event and the stored letter are enough to show that a finished action still
        // receives. Which comparisons follow is left open, since none was configured.
        Assert.Equal("Recieve", Events[0]);
        Assert.Equal("z", action.a.Value);
    }

    /// <summary>
    /// There is no stop at the first match here. In the second row the kind differs (k against x),
    /// yet the change number after it is still compared and raises. In the last row the id is
    /// absent on both sides, which counts as equal.
    /// </summary>
    [Theory]
    [InlineData("1|n|k|5", "x|x|x|x", "Recieve")]
    [InlineData("1|n|k|5", "1|n|x|5", "Recieve RecieveSameID RecieveSameName RecieveSameChangeNum")]
    [InlineData("|n|k|5", "-|x|k|x", "Recieve RecieveSameKind")]
    [InlineData("-|n|k|5", "-|x|x|x", "Recieve RecieveSameID")]
    public void RecieveWsMessages_raises_Recieve_for_every_record_then_each_match(string record, string compare, string events)
    {
        static string?[] Split(string s) => s.Split('|').Select(x => x == "-" ? null : x).ToArray();
        var r = Split(record);
        var w = Split(compare);
        var action = new RecieveWsMessages { wsID = Text(w[0]), wsName = Text(w[1]), wsKind = Text(w[2]), wsChangenum = Text(w[3]) };
        Run(action);

        // The letters a and e have no comparison value, so they are stored without an event of
        // their own.
        Post(WsMessageType.RecieveChangeObj, new WsChangeInfo { id = r[0], name = r[1], kind = r[2], changenum = r[3], a = "A", e = "E" });

        Assert.Equal(events, string.Join(' ', Events));
        Assert.Equal([r[0], r[1], r[2], r[3], "A", "E"], new[] { action.id, action.name, action.kind, action.changenum, action.a, action.e }.Select(v => v.Value));
    }

    [Fact]
    public void RecieveWsMessages_with_ByPass_raises_its_five_events_and_finishes()
    {
        var action = new RecieveWsMessages { ByPass = new SharedBool { Value = true } };
        Run(action);
        Assert.Equal("Recieve RecieveSameID RecieveSameName RecieveSameKind RecieveSameChangeNum", string.Join(' ', Events));
        Assert.True(action.Finished);
    }

    /// <summary>
    /// The expected text is group name, place name and events, joined by "|". A mark of kind single
    /// is ignored completely, so both names stay empty even for the matching group G. Of the other
    /// messages each writes only its own name, and does so without a match too: "H" is stored but
    /// raises nothing.
    /// </summary>
    [Theory]
    [InlineData("RecievePlaceMark:all", "G", "G||RecieveSameGroupName")]
    [InlineData("RecievePlaceMark:all", "H", "H||")]
    [InlineData("RecievePlaceMark:single", "G", "||")]
    [InlineData("AllPlaceTo", "G", "G||RecieveSameGroupName")]
    [InlineData("AllPlaceTo", "other", "other||")]
    [InlineData("SelfPlaceTo", "mine", "|mine|RecieveMySamePlaceaName")]
    [InlineData("SelfPlaceTo", "yours", "|yours|")]
    public void RecieveWsPlaceMark_stores_every_name_and_raises_only_on_a_match(string message, string value, string expected)
    {
        // The stale group name must be gone right after entry. Otherwise the rows that store no
        // group would show an old value as if it had been received.
        var action = new RecieveWsPlaceMark { wsGroupName = Text("G"), wsMyPlaceName = Text("mine"), RecievedGroupName = Text("stale") };
        Run(action);
        Assert.Equal("", action.RecievedGroupName.Value);

        switch (message)
        {
            // The part after the colon is this test's own notation for the kind of the list. Other
            // rows use the message name as it stands and send the bare text as data.
            case "RecievePlaceMark:all": Post(WsMessageType.RecievePlaceMark, new WsPlaceMarkList { kind = WsPlaycePortKind.all, gname = value }); break;
            case "RecievePlaceMark:single": Post(WsMessageType.RecievePlaceMark, new WsPlaceMarkList { kind = WsPlaycePortKind.single, gname = value }); break;
            default: Post(message, value); break;
        }

        Assert.Equal(expected, $"{action.RecievedGroupName.Value}|{action.RecievedPlaceName.Value}|{string.Join(' ', Events)}");
    }

    [Fact]
    public void RecieveBigScreenTexture_keeps_the_last_picture_path_for_a_video_frame_and_empties_a_texture_of_another_kind()
    {
        var picture = new Texture2D(2, 2);
        var frame = new Texture2D(2, 2);
        var action = new RecieveBigScreenTexture();
        Run(action);

        Post(VrDispMessageType.BigScreenShowImage, picture, "/cache/a.png");
        Assert.Same(picture, action.wsTexture.Value);
        // A video frame arrives without a path, so the texture is replaced while the path of the
        // last picture remains.
        Post(VrDispMessageType.BigScreenShowVideoFrame, frame);
        Assert.Equal("/cache/a.png", action.wsTexturePath.Value);
        Assert.Same(frame, action.wsTexture.Value);
        // Data of another type clears the texture, and the path follows the null that was sent.
        // The event is raised all the same, so a listener has to expect an empty texture.
        Post(VrDispMessageType.BigScreenUpdateImage, "not a texture", null);

        Assert.Null(action.wsTexture.Value);
        Assert.Null(action.wsTexturePath.Value);
        Assert.Equal("RecieveTextureEvent RecieveTextureEvent UpdateTextureEvent", string.Join(' ', Events));
    }

    [Fact]
    public void RecieveBigScreenVideoPlayer_takes_any_texture_and_raises_also_without_one()
    {
        var action = new RecieveBigScreenVideoPlayer();
        Run(action);

        Post(VrDispMessageType.BigScreenShowVideo, new Texture2D(2, 2));
        Assert.NotNull(action.wsTexture.Value);
        // A number is no texture: the variable becomes null instead of keeping the earlier one,
        // and a second event is still raised.
        Post(VrDispMessageType.BigScreenShowVideo, 5);

        Assert.Null(action.wsTexture.Value);
        Assert.Equal("RecieveTextureEvent RecieveTextureEvent", string.Join(' ', Events));
    }

    /// <summary>
    /// Whether a result counts as wanted is decided by its load transform. With the restriction on,
    /// a result without a transform is skipped, and one with a transform is taken. With it off, the
    /// missing transform does not matter.
    /// </summary>
    [Theory]
    [InlineData(true, false, "")]
    [InlineData(true, true, "LoadGlbObjectDone")]
    [InlineData(false, false, "LoadGlbObjectDone")]
    public void RecieveGlbObjectLoad_takes_every_result_unless_only_cloud_drive_ones_are_wanted(bool onlyKod, bool withTransform, string events)
    {
        var model = new SceneObject("model");
        var anchor = new SceneObject("anchor");
        var action = new RecieveGlbObjectLoad { OnlyGetKodGlb = new SharedBool { Value = onlyKod } };
        // The old clip name separates a skipped result, which leaves the list alone, from one that
        // writes an empty list.
        action.GlbAnimationClips.SetValues(["old"]);
        Run(action);

        Post(VrDispMessageType.LoadGlbModelsDone, new GlbSceneObjectFile
        {
            glbobj = model, sign = "s1", isscene = true, clips = ["Wave", "Blink"], LoadTrasform = withTransform ? anchor.transform : null,
        });

        Assert.Equal(events, string.Join(' ', Events));
        if (events.Length == 0)
        {
            Assert.Null(action.GlbSign.Value);
            Assert.Equal(["old"], action.GlbAnimationClips.Values);
            return;
        }
        Assert.Equal("s1", action.GlbSign.Value);
        Assert.Same(model, action.GlbSceneObject.Value);
        Assert.True(action.IsScene.Value);
        Assert.Equal(["Wave", "Blink"], action.GlbAnimationClips.Values);
        // The version is still 0 after the seeding and the action's own write, so neither of them
        // counts as a version change.
        Assert.Equal(0, action.GlbAnimationClips.Version);
        // The variable receives the scene object that owns the transform, or null when the result
        // brought none.
        Assert.Equal(withTransform ? anchor : null, action.LoadTransformObject.Value);
    }

    [Fact]
    public void RecieveKODTXTString_takes_text_and_leaves_other_data_absent()
    {
        var action = new RecieveKODTXTString();
        Run(action);

        Post(VrDispMessageType.KODGetTxtString, "hello");
        Assert.Equal("hello", action.txtstring.Value);
        // Data that is not text empties the variable but still raises the event.
        Post(VrDispMessageType.KODGetTxtString, 3);

        Assert.Null(action.txtstring.Value);
        Assert.Equal("RecieveTxtEvent RecieveTxtEvent", string.Join(' ', Events));
    }

    [Fact]
    public void WsMessageRouter_writes_all_seven_variables_before_the_target_hears_its_event()
    {
        var got = new List<string>();
        var letters = "abcdefg".Select(c => new SharedString { Name = "v" + c }).ToArray();
        var target = Target("Board", got, letters);
        // The helper records the event name in the same list first. This second handler then reads
        // the variables while the event is being raised, so values written any later would be
        // missing from the joined text.
        target.EventRaised += (m, _) => got.Add(string.Join(',', letters.Select(l => m.GetVariable<SharedString>(l.Name)!.Value)));
        var action = new WsMessageRouter
        {
            MessageObject = new SharedObject { Value = target.sceneObject }, MachineEventName = Text("Routed"),
            a_name = Text("va"), b_name = Text("vb"), c_name = Text("vc"), d_name = Text("vd"), e_name = Text("ve"), f_name = Text("vf"), g_name = Text("vg"),
        };
        Run(action);

        Post(WsMessageType.RecieveCChangeObj, Custom("1", "2", "3", "4", "5", "6", "7"));

        Assert.Equal(["Routed", "1,2,3,4,5,6,7"], got);
        // The routed event goes to the target alone; the action's own machine hears nothing.
        Assert.Empty(Events);
    }

    [Fact]
    public void RecieveSystemWsMessages_writes_what_exists_warns_once_for_a_missing_variable_and_still_sends()
    {
        var got = new List<string>();
        // The target has no variable called nope, so one of the three configured names cannot be
        // written.
        var target = Target("Board", got, new SharedString { Name = "vid" }, new SharedString { Name = "ve" });
        var action = new RecieveSystemWsMessages
        {
            MessageObject = new SharedObject { Value = target.sceneObject }, MachineEventName = Text("Routed"),
            id_name = Text("vid"), name_name = Text("nope"), e_name = Text("ve"),
        };
        Run(action);

        Post(WsMessageType.RecieveChangeObj, new WsChangeInfo { id = "7", name = "n", e = "last" });
        // A second record with the same missing variable checks that the warning is not repeated,
        // while vid still moves from 7 to 8 and the event is sent again.
        Post(WsMessageType.RecieveChangeObj, new WsChangeInfo { id = "8", name = "n", e = "last" });

        Assert.Equal(["Routed", "Routed"], got);
        Assert.Equal("8", target.GetVariable<SharedString>("vid")!.Value);
        Assert.Equal("last", target.GetVariable<SharedString>("ve")!.Value);
        Assert.Single(Log.Texts(LogType.Warning), t => t.Contains("'nope'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two rows stop at different points: either the variable holds no object, or its object
    /// carries no state machine. Each has its own warning text, and two messages still give only
    /// one warning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_router_without_a_target_machine_warns_and_does_nothing(bool objectWithoutMachine)
    {
        var action = new WsMessageRouter
        {
            MessageObject = new SharedObject { Value = objectWithoutMachine ? new SceneObject("plain") : null }, MachineEventName = Text("Routed"),
        };
        Run(action);

        Post(WsMessageType.RecieveCChangeObj, Custom("1"));
        Post(WsMessageType.RecieveCChangeObj, Custom("2"));

        Assert.Single(Log.Texts(LogType.Warning), t => t.Contains(objectWithoutMachine ? "has no state machine" : "holds no object", StringComparison.Ordinal));
    }
}
