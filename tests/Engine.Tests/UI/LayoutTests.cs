/*
 * Checks how RectTransform turns anchors, pivot, size and offsets into a rectangle and a local
 * position, and how it works back from a moved transform. Most cases hang a child under a 400 ×
 * 200 parent centred on its pivot, so the parent's edges lie at x = ±200 and y = ±100 and the
 * expected numbers can be worked out by hand. Values are read straight after being set, except
 * where a parent resize is passed down with ApplyTree. The last test covers copying a finished UI
 * object.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.UI;

public class LayoutTests : EngineTest
{
    RectTransform Parent()
    {
        var so = new SceneObject("Parent");
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400, 200);
        return rt;
    }

    static RectTransform Child(RectTransform parent)
    {
        // Parented before the RectTransform is added, and without keeping the world pose, so the
        // child starts from plain local values.
        var so = new SceneObject("Child");
        so.transform.SetParent(parent.transform, false);
        return so.AddComponent<RectTransform>();
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect size and local pivot position in a 400 × 200 parent centred on its pivot.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 100f, 50f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 100f, 50f, -200f, -100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 380f, 190f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 30f, 400f, 30f, 0f, 95f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, -10f, 0f, 50f, 0f, 50f, 200f, 190f, 0f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float w, float h, float lx, float ly)
    {
        var c = Child(Parent());
        c.anchorMin = new Vector2(aminX, aminY);
        c.anchorMax = new Vector2(amaxX, amaxY);
        c.pivot = new Vector2(pX, pY);
        c.sizeDelta = new Vector2(sdX, sdY);
        c.anchoredPosition = new Vector2(posX, posY);
        // Size is the anchor span plus sizeDelta: in the third row 400 - 20 = 380 and 200 - 10 =
        // 190. In the fourth row the child hangs from the top edge with its pivot at its own top,
        // so its local y is 100 - 5 = 95.
        Assert.Equal(new Vector2(w, h), c.rect.size);
        // The rectangle is measured from the pivot, so its lower-left corner is minus the pivot
        // fraction times the size.
        Assert.Equal(new Vector2(-pX * w, -pY * h), c.rect.position);
        Assert.Equal(new Vector3(lx, ly, 0f), c.transform.localPosition);
    }

    [Fact]
    public void Set_size_with_current_anchors_keeps_stretch()
    {
        var c = Child(Parent());
        c.anchorMin = new Vector2(0f, 0f);
        c.anchorMax = new Vector2(1f, 0.5f);
        // The anchors stay put, so sizeDelta has to absorb the difference from their span: 6750 -
        // 0.5 × 200 = 6650 vertically and 300 - 400 = -100 horizontally.
        c.SetSizeWithCurrentAnchors(RectAxis.Vertical, 6750f);
        c.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300f);
        Assert.Equal(new Vector2(300f, 6750f), c.rect.size);
        Assert.Equal(new Vector2(-100f, 6650f), c.sizeDelta);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        var c = Child(Parent());
        c.anchorMin = c.anchorMax = new Vector2(0f, 1f);
        c.anchoredPosition = new Vector2(10f, -10f);
        // The anchor is the parent's top-left corner at (-200, 100), so the parent's centre is 200
        // to the right of it and 100 below.
        c.transform.localPosition = Vector3.zero;
        Assert.Equal(new Vector2(200f, -100f), c.anchoredPosition);
    }

    [Fact]
    public void Stretched_children_follow_a_parent_resize_after_layout()
    {
        var p = Parent();
        var c = Child(p);
        c.anchorMin = new Vector2(0f, 0f);
        c.anchorMax = new Vector2(1f, 0f);
        c.pivot = new Vector2(0.5f, 0f);
        c.sizeDelta = new Vector2(0f, 20f);
        c.anchoredPosition = Vector2.zero;
        p.sizeDelta = new Vector2(400, 600);
        // Passes the new parent size down without stepping a frame. The parent's bottom edge is
        // now at -300, where the child's bottom pivot must follow.
        p.ApplyTree();
        Assert.Equal(400f, c.rect.width);
        Assert.Equal(new Vector3(0f, -300f, 0f), c.transform.localPosition);
    }

    [Fact]
    public void Offsets_set_corners_relative_to_anchors()
    {
        var c = Child(Parent());
        c.anchorMin = Vector2.zero;
        c.anchorMax = Vector2.one;
        // The offsets inset the stretched child: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 = 140
        // high. The parent stands at the origin, so world corners equal parent-local ones; index 0
        // is the lower left and index 2 the upper right.
        c.offsetMin = new Vector2(10f, 20f);
        c.offsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(360f, 140f), c.rect.size);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-190f, -80f, 0f), corners[0]);
        Assert.Equal(new Vector3(170f, 60f, 0f), corners[2]);
    }

    [Fact]
    public void Instantiated_ui_keeps_its_layout_and_gets_its_own_listeners()
    {
        var canvas = UIBuilder.CreateCanvas("C");
        var b = UIBuilder.CreateButton("B", canvas.transform, new Vector2(30, 40), new Vector2(120, 50), "b");
        int original = 0;
        b.onClick.AddListener(() => original++);
        // The copy keeps its layout values but starts with no run-time listeners. Its
        // targetGraphic must point at the graphic inside the copy, or state changes would tint the
        // source button instead.
        var copy = EngineObject.Instantiate(b.sceneObject, canvas.transform).GetComponent<Button>()!;
        Assert.Equal(new Vector2(30, 40), copy.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(120, 50), copy.rectTransform.sizeDelta);
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.NotSame(b.targetGraphic, copy.targetGraphic);
        Assert.Same(copy.sceneObject, copy.targetGraphic!.sceneObject);
    }
}
