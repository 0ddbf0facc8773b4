/*
 * Drives the expand-event senders of the facade and of QBSystemExpand and checks what reaches two
 * places: the facade's channel event and a dispatcher listener on the event's own name. A Case row
 * holds the call form, its input and the expected outcome, and one theory runs the rows. The other
 * tests cover the caller's list, a channel message posted without a sender, the data hook and the
 * virtual keys. GetDataCallBack is static, so the test that sets it also clears it.
 */
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Expand events: the channel message first, then a plain message named after the event.</summary>
public sealed class ExpandEventTests : ModuleTest
{
    public enum Form { NoSender, WithSender, Array, Sdk }

    public sealed record Case(string Label, Form Form, object[]? Items, object? Sender, object?[] ChannelList, object? PlainData, object? PlainSender)
    {
        public override string ToString() => Label;
    }

    /// <summary>
    /// Plain data is the first item after the sender has been appended: a null list with sender "s"
    /// becomes ["s"], so data and sender are both "s". NoSender takes the plain sender from the
    /// list itself: "c" for a, b, c, null for a single item, "" for none. In the forms that take a
    /// sender, a null one turns into "" and adds nothing to the channel list.
    /// </summary>
    public static TheoryData<Case> Cases =>
    [
        new("one item", Form.NoSender, ["a"], null, ["a"], "a", null),
        new("three items", Form.NoSender, ["a", "b", "c"], null, ["a", "b", "c"], "a", "c"),
        new("empty list", Form.NoSender, [], null, [], null, ""),
        new("with sender", Form.WithSender, ["a"], "s", ["a", "s"], "a", "s"),
        new("null sender", Form.WithSender, ["a"], null, ["a"], "a", ""),
        new("null list and sender", Form.WithSender, null, "s", ["s"], "s", "s"),
        new("array with sender", Form.Array, ["a", "b"], "s", ["a", "b", "s"], "a", "s"),
        new("array without sender", Form.Array, ["a", "b"], null, ["a", "b"], "a", ""),
        new("empty array", Form.Array, [], null, [], null, ""),
        new("sdk channel", Form.Sdk, ["a"], "s", ["a", "s"], "a", "s"),
    ];

    [Theory, MemberData(nameof(Cases))]
    public void TheChannelGoesFirstAndThePlainMessageFollowsTheSenderRule(Case c)
    {
        var f = VEVuzezo.Instance;
        var order = new List<string>();
        List<object>? channelList = null;
        string? channelName = null;
        f.OnEventSystemExpandEvent += (n, l) => { order.Add("system"); (channelName, channelList) = (n, l); };
        f.OnEventSDKExpandEvent += (n, l) => { order.Add("sdk"); (channelName, channelList) = (n, l); };
        var plain = new List<(object? Sender, object? Data)>();
        MessageDispatcher.AddListener("Ping", m => { order.Add("plain"); plain.Add((m.Sender, m.Data)); }, true);
        var array = c.Items;
        // A snapshot taken before the call, so the last assertion can tell whether the array form
        // wrote into the caller's array.
        var copy = array?.ToArray();

        // The list forms get a fresh list from ToList, since they may append to it and the row's
        // own items must stay as they are; the array form gets the row's array itself.
        switch (c.Form)
        {
            case Form.NoSender: f.SendSystemExpandEvent("Ping", c.Items?.ToList(), 0f); break;
            case Form.WithSender: f.SendSystemExpandEvent("Ping", c.Items?.ToList(), c.Sender, 0f); break;
            case Form.Array: QBSystemExpand.SendSystemExpandEvent("Ping", array, c.Sender, 0f); break;
            case Form.Sdk: f.SendSDKExpandEvent("Ping", c.Items?.ToList(), c.Sender, 0f); break;
        }

        Assert.Equal([c.Form == Form.Sdk ? "sdk" : "system", "plain"], order);
        Assert.Equal("Ping", channelName);
        Assert.Equal(c.ChannelList, channelList!);
        Assert.Equal([(c.PlainSender, c.PlainData)], plain);
        if (array is not null) Assert.Equal(copy, array);
    }

    [Fact]
    public void TheListFormWithASenderChangesTheCallersList()
    {
        var list = new List<object> { "a" };
        List<object>? seen = null;
        VEVuzezo.Instance.OnEventSystemExpandEvent += (_, l) => seen = l;

        VEVuzezo.Instance.SendSystemExpandEvent("Ping", list, "s", 0f);

        // The subscriber sees the very list the caller passed in, so the appended "s" stays in it
        // after the call.
        Assert.Same(list, seen);
        Assert.Equal(["a", "s"], list);
    }

    [Theory]
    [InlineData("SystemExpandEvent", "OnSystemExpandEvent EventName null Sender null")]
    [InlineData("SDKExpandEvent", "OnSDKExpandEvent EventName null Sender null")]
    public void AChannelMessageWithoutASenderIsLoggedAndRaisedWithAnEmptyName(string channel, string line)
    {
        var names = new List<string?>();
        VEVuzezo.Instance.OnEventSystemExpandEvent += (n, _) => names.Add(n);
        VEVuzezo.Instance.OnEventSDKExpandEvent += (n, _) => names.Add(n);
        using var log = new LogCapture();

        MessageDispatcher.Post(channel, null, "not a list", 0f);

        // Both handlers write to one list, so a single "" proves that just one of the two events
        // fired; the logged line tells which channel it was.
        Assert.Equal([""], names);
        Assert.Equal([line], log.Texts(LogType.Error));
    }

    [Fact]
    public void SystemDataComesFromTheScriptsHookAndTheCameraInfoThroughIt()
    {
        var f = VEVuzezo.Instance;
        try
        {
            Assert.Null(f.GetSystemData("GetCameraInfo"));
            Assert.Null(f.GetCameraDeviceInfo());
            // The hook answers "cam0" for one key and 5 for others, so the camera call passes only
            // if it asks with "GetCameraInfo".
            QBSystemExpand.GetDataCallBack = key => key == "GetCameraInfo" ? "cam0" : 5;

            Assert.Equal("cam0", f.GetCameraDeviceInfo());
            Assert.Equal(5, f.GetSystemData("other"));
        }
        finally { QBSystemExpand.GetDataCallBack = null; }
    }

    [Fact]
    public void VirtualKeysOnlyLog()
    {
        using var log = new LogCapture();
        VEVuzezo.Instance.VirtualKeyCodeDown(13);
        VEVuzezo.Instance.VirtualKeyCodeUp(13);
        Assert.Equal(["平台不符合", "平台不符合"], log.Texts(LogType.Log));
    }
}
