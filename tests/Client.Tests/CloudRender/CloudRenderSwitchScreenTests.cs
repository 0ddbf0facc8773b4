/*
 * Checks that the cloud-render button layout follows the viewer's answer and not the client's own
 * report. The constructor gives the layout component five bare buttons, Shown reads their state
 * into one tuple, and the tests compare that tuple around messages with id 37. Posting a report
 * must leave it alone; a received confirmation must apply the matching row of Rows.
 */
using Cloud_Render;
using NorvexVR.Engine;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderSwitchScreenTests : CloudRenderTest
{
    readonly CloudRenderSwitchScreen layout;

    public CloudRenderSwitchScreenTests()
    {
        CreateManager();
        layout = Manager.sceneObject.GetComponent<CloudRenderSwitchScreen>()!;
        var canvas = new SceneObject("Buttons").transform;
        RectTransform Button(string name) => UIBuilder.CreateRect(name, canvas, new Vector2(1f, 1f), new Vector2(50f, 50f));
        layout.RunButton = Button("Run");
        layout.SwitchPresionViewButtton = Button("View");
        layout.JumpButton = Button("Jump");
        layout.SettingButton = Button("Setting");
        layout.MicParentButton = Button("Mic");
    }

    (float Scale, Vector2 Run, Vector2 View, Vector2 Jump, bool Setting, float Mic) Shown() =>
        (layout.RunButton!.transform.localScale.x, layout.RunButton.anchoredPosition, layout.SwitchPresionViewButtton!.anchoredPosition,
            layout.JumpButton!.anchoredPosition, layout.SettingButton!.sceneObject.activeSelf, layout.MicParentButton!.transform.localScale.y);

    [Fact]
    public void A_report_sends_37_and_leaves_the_layout_until_the_viewer_confirms()
    {
        var before = Shown();
        MessageDispatcher.Post("CloudRenderSwitchScreen", null, true);
        Assert.Equal(["{\"messageId\":37,\"content\":\"1\"}"], Sent);
        Assert.Equal(before, Shown());
        Assert.False(Things.IsPortrait);
    }

    public static TheoryData<bool, float, float, float, float, float, float, bool> Rows => new()
    {
        { true, 2.2f, -120f, 450f, 280f, -120f, 110f, false },
        { false, 1f, -50f, 241f, 145f, -145f, 50f, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_confirmed_orientation_applies_its_row(bool portrait, float scale, float x, float runY, float viewY, float jumpX, float jumpY, bool setting)
    {
        // Confirms the opposite orientation first, so the second message is a real change and has
        // to undo the other row: for portrait, content 0 arrives, then 1, and the scale must go
        // from 1 to 2.2.
        Receive("{\"messageId\":37,\"content\":\"" + (portrait ? "0" : "1") + "\"}");
        Receive("{\"messageId\":37,\"content\":\"" + (portrait ? "1" : "0") + "\"}");
        Assert.Equal(portrait, Things.IsPortrait);
        // The last value is the mic parent's y scale, expected to equal the run button's x scale.
        Assert.Equal((scale, new Vector2(x, runY), new Vector2(x, viewY), new Vector2(jumpX, jumpY), setting, scale), Shown());
    }
}
