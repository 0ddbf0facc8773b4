using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class OverlayLayoutTests : UITest
{
    // The overlay canvas is laid out every frame; a layout that changes nothing must not mark the elements below it as
    // moved, or every frame works their world poses out again and syncs their colliders again.
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, true)]
    public void A_frame_moves_the_overlay_elements_only_when_the_screen_changed(int width, int height, bool moved)
    {
        RectTransform button = UIBuilder.CreateRect("Button", Canvas.transform, new Vector2(10f, 20f), new Vector2(100f, 30f));
        Host.Step();
        Vector3 before = button.transform.position;
        int changes = button.transform.changeCount;

        Screen.Resize(width, height);
        try
        {
            Host.Step();
            Host.Step();

            Assert.Equal(moved, button.transform.changeCount != changes);
            Assert.Equal(new Vector2(width, height), Canvas.GetComponent<RectTransform>()!.sizeDelta);
            Assert.Equal(new Vector3(width * 0.5f + 10f, height * 0.5f + 20f, 0f), button.transform.position);
            if (!moved)
                Assert.Equal(before, button.transform.position);
        }
        finally
        {
            Screen.Resize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
