/*
 * Puts the message converters through one set of checks driven by a table. Pairs holds the
 * conversion delegates for each twin type, and the theories over it receive only a pair's name and
 * look it up. TwinRecords fills records by type, compares twin and wire field by field, and
 * encodes and parses the bytes, so a new pair needs just a line in the table. The tests after that
 * pin down single cases the table does not express, such as absent geometry, repeated keys or a
 * null list element.
 */
using Com.Message;
using Google.Protobuf;
using NorvexVR.Engine;
using IMessage = Google.Protobuf.IMessage;

namespace NorvexVR.Tests.Room;

/// <summary>
/// Every record pair of <see cref="MessageHelper"/>, both directions, with a distinct non-default value in
/// every field. Every field of every pair travels; what does not survive a trip through the wire is only the
/// difference between null and empty: a null text comes back as "", a null list or dictionary as an empty
/// one, and -0.0 as 0.0 (the encoding leaves both zeros out). <c>ConnectAvatars</c> and
/// <c>WsAvatarFrameList</c> travel from the wire only; <c>ConnectAvatars.cl</c> is the wire's <c>nowpencolor</c>.
/// </summary>
public sealed class ConverterTests
{
    /// <summary>
    /// ToWire is null for a pair that is read from the wire only, so a test either checks it or
    /// draws its names from TwinToWirePairs. The delegates work on object, which lets pairs of
    /// different types share one table.
    /// </summary>
    private sealed record Pair(Type Twin, Type Wire, Func<object, IMessage?>? ToWire, Func<IMessage?, object?> ToTwin);

    /// <summary>
    /// Wraps the typed converters in casts. Null passes through a cast to a class, but unboxing
    /// null to a struct twin would throw before the converter ran, which is why RecordPairs leaves
    /// value types out. The type arguments also pick the right overload where both directions share
    /// a method name.
    /// </summary>
    private static Pair Of<TTwin, TWire>(Func<TTwin, TWire?>? toWire, Func<TWire?, TTwin?> toTwin) where TWire : class, IMessage =>
        new(typeof(TTwin), typeof(TWire), toWire is null ? null : twin => toWire((TTwin)twin), wire => toTwin((TWire?)wire));

    /// <summary>
    /// Two entries pass null for the way to the wire, so of the 22 pairs 20 are converted in both
    /// directions.
    /// </summary>
    private static readonly Dictionary<string, Pair> Pairs = new()
    {
        ["2D vector"] = Of<Vector2, pbVector2>(MessageHelper.ToVector2, MessageHelper.ToVector2),
        ["3D vector"] = Of<Vector3, pbVector3>(MessageHelper.ToVector3, MessageHelper.ToVector3),
        ["rotation"] = Of<Quaternion, pbQuaternion>(MessageHelper.ToQuaternion, MessageHelper.ToQuaternion),
        ["PoseFrameJian"] = Of<PoseFrameJian, pbPoseFrameJian>(MessageHelper.ToPoseFrameJian, MessageHelper.ToPoseFrameJian),
        ["WsMediaFile"] = Of<WsMediaFile, pbMediaFile>(MessageHelper.ToWsMediaFile, MessageHelper.ToWsMediaFile),
        ["WsSceneInfo"] = Of<WsSceneInfo, pbSceneInfo>(MessageHelper.ToWsSceneInfo, MessageHelper.ToWsSceneInfo),
        ["WsAvatarFrameJian"] = Of<WsAvatarFrameJian, pbAvatarFrameJian>(MessageHelper.ToAvatarFrameJian, MessageHelper.ToWsAvatarFrameJian),
        ["WsAvatarFrame"] = Of<WsAvatarFrame, pbAvatarFrame>(MessageHelper.ToWsAvatarFrame, MessageHelper.ToWsAvatarFrame),
        ["WsAvatarBody"] = Of<WsAvatarBody, pbAvatarBody>(MessageHelper.ToWsAvatarBody, MessageHelper.ToAvatarBody),
        ["WsMediaFrame"] = Of<WsMediaFrame, pbMediaFrame>(MessageHelper.ToWsMediaFrame, MessageHelper.ToWsMediaFrame),
        ["ConnectAvatars"] = Of<ConnectAvatars, pbConnectAvatars>(null, MessageHelper.ToConnectAvatars),
        ["WsAvatarFrameList"] = Of<WsAvatarFrameList, pbAvatarFrameList>(null, MessageHelper.ToAvatarFrameList),
        ["WsPlaceMark"] = Of<WsPlaceMark, pbPlaceMark>(MessageHelper.ToPlaceMark, MessageHelper.ToPlaceMark),
        ["WsTeleTransform"] = Of<WsTeleTransform, pbTeleTransform>(MessageHelper.ToTeleTransform, MessageHelper.ToTeleTransform),
        ["WsBigScreen"] = Of<WsBigScreen, pbBigScreen>(MessageHelper.ToBigSceneInfo, MessageHelper.ToBigSceneInfo),
        ["CameraScreenInfo"] = Of<CameraScreenInfo, pbCameraScreenInfo>(MessageHelper.ToCameraScreenInfo, MessageHelper.ToCameraScreenInfo),
        ["WsProgressInfo"] = Of<WsProgressInfo, pbProgressInfo>(MessageHelper.ToProgressInfo, MessageHelper.ToProgressInfo),
        ["VRSaveRoomData"] = Of<VRSaveRoomData, pbVRSaveRoomData>(MessageHelper.ToSaveData, MessageHelper.ToSaveData),
        ["VRChanelRoom"] = Of<VRChanelRoom, pbVRChanelRoom>(MessageHelper.ToChanelRoom, MessageHelper.ToChanelRoom),
        ["CanvasWebviewActionFrame"] = Of<CanvasWebviewActionFrame, pbCanvasWebviewActionFrame>(MessageHelper.ToCanvasView, MessageHelper.ToCanvasView),
        ["WsVoiceFrame"] = Of<WsVoiceFrame, pbVoiceFrame>(MessageHelper.ToVoiceFrame, MessageHelper.ToVoiceFrame),
        ["WsPicFrame"] = Of<WsPicFrame, pbPicFrame>(MessageHelper.ToPicFrame, MessageHelper.ToPicFrame),
    };

    public static TheoryData<string> AllPairs => new(Pairs.Keys);

    public static TheoryData<string> TwinToWirePairs => new(Pairs.Where(p => p.Value.ToWire is not null).Select(p => p.Key));

    public static TheoryData<string> RecordPairs => new(Pairs.Where(p => !p.Value.Twin.IsValueType).Select(p => p.Key));

    [Theory]
    [MemberData(nameof(TwinToWirePairs))]
    public void Twin_converts_field_by_field_and_comes_back_through_the_wire(string name)
    {
        Pair pair = Pairs[name];
        object twin = TwinRecords.Fill(pair.Twin);

        IMessage wire = pair.ToWire!(twin)!;

        TwinRecords.AssertMatches(twin, wire);
        // A second Fill gives the starting values again, so this shows that converting did not
        // alter the twin. It relies on Fill giving equal records for the same type.
        TwinRecords.AssertSame(TwinRecords.Fill(pair.Twin), twin);
        // The way back starts from encoded bytes, not from the wire object, so a value lost in the
        // encoding would be noticed.
        object? back = pair.ToTwin(TwinRecords.Parse(pair.Wire, TwinRecords.Encode(wire)));
        TwinRecords.AssertSame(twin, back);
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void Wire_converts_field_by_field_and_comes_back_to_the_same_bytes(string name)
    {
        Pair pair = Pairs[name];
        IMessage wire = TwinRecords.FillWire(pair.Wire);
        // Encoded before the conversion: getting the same bytes afterwards shows that the
        // converter left its input alone.
        byte[] bytes = TwinRecords.Encode(wire);

        object twin = pair.ToTwin(wire)!;

        TwinRecords.AssertMatches(twin, wire);
        Assert.Equal(bytes, TwinRecords.Encode(wire));
        // Closes the circle from wire to twin to wire; a pair without a way to the wire ends with
        // the checks above.
        if (pair.ToWire is not null)
            Assert.Equal(bytes, TwinRecords.Encode(pair.ToWire(twin)!));
    }

    [Theory]
    [MemberData(nameof(TwinToWirePairs))]
    public void Null_texts_lists_and_records_cross_as_empty_texts_no_elements_and_absent_records(string name)
    {
        Pair pair = Pairs[name];
        object twin = TwinRecords.Fill(pair.Twin, nulls: true);

        IMessage wire = pair.ToWire!(twin)!;

        TwinRecords.AssertMatches(twin, wire);
        object back = pair.ToTwin(TwinRecords.Parse(pair.Wire, TwinRecords.Encode(wire)))!;
        // Compared with the wire record and not with the first twin, whose null texts and lists
        // have come back as empty ones.
        TwinRecords.AssertMatches(back, wire);
        // AssertMatches lets null stand against empty, as it just did for the first twin, so nulls
        // left in the result need a check of their own.
        Assert.Empty(TwinRecords.NullTextsAndLists(back));
    }

    /// <summary>
    /// Null in gives null out in both directions, neither an empty record nor an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordPairs))]
    public void A_null_record_converts_to_null(string name)
    {
        Pair pair = Pairs[name];
        Assert.Null(pair.ToTwin(null));
        if (pair.ToWire is not null)
            Assert.Null(pair.ToWire(null!));
    }

    [Fact]
    public void Absent_geometry_becomes_zero_and_the_identity_rotation()
    {
        // Only Id is set, so everything else is absent on the wire. Vectors and quaternions cannot
        // show that as null and take a neutral value, with w = 1 because an all-zero quaternion is
        // not a rotation; the record fields stay null.
        WsAvatarFrame frame = MessageHelper.ToWsAvatarFrame(new pbAvatarFrame { Id = "a" });

        Assert.Equal((0f, 0f, 0f), (frame.wp.x, frame.wp.y, frame.wp.z));
        Assert.Equal((0f, 0f, 0f, 1f), (frame.wr.x, frame.wr.y, frame.wr.z, frame.wr.w));
        Assert.Null(frame.cp);
        Assert.Null(frame.scene);
        Assert.Equal(default, MessageHelper.ToVector2((pbVector2?)null));
    }

    [Fact]
    public void Compact_frame_without_texts_or_pose_still_writes_its_zero_geometry()
    {
        pbAvatarFrameJian wire = MessageHelper.ToAvatarFrameJian(new WsAvatarFrameJian { id = "a" });

        Assert.Equal(("", ""), (wire.Cl, wire.Expandjson));
        // Proto3 leaves an empty text out of the bytes, but a record that is set is written even
        // without content, as a tag and a length of 0. So the zero geometry shows here while the
        // two empty texts do not.
        Assert.Equal("0A 01 61 5A 00 62 00 6A 00", Hex.Of(wire.ToByteArray()));
    }

    /// <summary>
    /// The entries b=1, a=2, b=3 give b=1, a=2. The later b is dropped; it neither overwrites the
    /// first nor fails as Dictionary.Add would. The four carriers check this rule through four
    /// different converters.
    /// </summary>
    [Theory]
    [InlineData("key/value list")]
    [InlineData("body")]
    [InlineData("connect answer")]
    [InlineData("member list")]
    public void Repeated_key_keeps_its_first_value_in_order_of_first_appearance(string carrier)
    {
        pbStrKeyValue[] entries = [new() { Key = "b", Value = "1" }, new() { Key = "a", Value = "2" }, new() { Key = "b", Value = "3" }];
        // The last arm stands for the member list, so a new carrier name needs an arm of its own
        // above it, or it would silently test that one again.
        Dictionary<string, string> dictionary = carrier switch
        {
            "key/value list" => MessageHelper.ToStrDic(entries),
            "body" => MessageHelper.ToAvatarBody(new pbAvatarBody { Bodypart = { entries } }).bodypart!,
            "connect answer" => MessageHelper.ToConnectAvatars(new pbConnectAvatars { Chdata = { entries } }).chdata!,
            _ => MessageHelper.ToAvatarFrameList(new pbAvatarFrameList { Chdata = { entries } }).chdata!,
        };

        // Compared as arrays, so the order counts as well as the content.
        Assert.Equal([KeyValuePair.Create("b", "1"), KeyValuePair.Create("a", "2")], dictionary.ToArray());
    }

    [Fact]
    public void Connect_answer_takes_the_pen_colour_and_keeps_an_absent_big_screen_absent()
    {
        // Just one field is set. Absent single records stay null, while the absent list comes back
        // empty, since a repeated field on the wire cannot tell missing from empty.
        ConnectAvatars avatars = MessageHelper.ToConnectAvatars(new pbConnectAvatars { Nowpencolor = "#FF0000" });

        Assert.Equal("#FF0000", avatars.cl);
        Assert.Null(avatars.nowbigscreen);
        Assert.Null(avatars.nowscene);
        Assert.Null(avatars.nowmedia);
        Assert.Empty(avatars.sceneavatars!);
    }

    [Fact]
    public void Media_frame_with_a_missing_file_fails_as_an_argument_error()
    {
        // A null file converts to null, and protobuf's repeated fields refuse a null element with
        // an ArgumentNullException. ThrowsAny accepts that derived type, where Throws would insist
        // on the exact one.
        var frame = new WsMediaFrame { files = [new WsMediaFile(), null!] };

        Assert.ThrowsAny<ArgumentException>(() => MessageHelper.ToWsMediaFrame(frame));
    }

    [Fact]
    public void Helpers_give_empty_for_missing_input()
    {
        Assert.Equal("", MessageHelper.CheckNullStr(null));
        Assert.Equal("x", MessageHelper.CheckNullStr("x"));
        Assert.Empty(MessageHelper.ToStrDic(null));
        Assert.Equal("", MessageDumper.Format(null));
        // An empty result does not have to mean missing input: this record carries a Name and
        // still formats to nothing.
        Assert.Equal("", MessageDumper.Format(new C_MARK_ADMIN { Name = "n" }));
    }
}
