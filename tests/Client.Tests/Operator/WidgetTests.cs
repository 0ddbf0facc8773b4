/*
 * Checks three kinds of interface widget by building small object trees and driving them with
 * calls, posted messages and stepped frames. The pager tests read the button row back as one
 * string and compare it with the page indexes reported. The scroll tests move a laser transform in
 * and out of a view, and the link tests click at measured text positions. Each tree is stepped
 * before it is used, so its components have started.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

public class PagerTests : CoreStateTest
{
    readonly PageGrid grid;
    readonly List<int> chosen = [];

    public PagerTests()
    {
        var root = new SceneObject("pager");
        // The root is inactive until its seven buttons exist, so PageGrid wakes with the whole row
        // below it. Each button gets its highlight child before its label child, with the
        // highlight switched off.
        root.SetActive(false);
        for (int i = 0; i < 7; i++)
        {
            var b = new SceneObject("page" + i);
            b.transform.SetParent(root.transform);
            var highlight = new SceneObject("hi");
            highlight.SetActive(false);
            highlight.transform.SetParent(b.transform);
            var label = new SceneObject("label");
            label.AddComponent<Text>();
            label.transform.SetParent(b.transform);
            b.AddComponent<Button>();
            b.AddComponent<UIPage>();
        }
        grid = root.AddComponent<PageGrid>();
        root.SetActive(true);
        // Records the page index the grid reports, which is zero-based: page 50 arrives as 49.
        grid.action = chosen.Add;
        Host.Step(1);
    }

    /// <summary>
    /// Writes the row as text with the highlighted button in brackets, so one comparison covers
    /// labels, gaps and highlight.
    /// </summary>
    string View() => string.Join(" ", grid.uiPageArray.Select(p => p.Highlighted ? "[" + p.Label + "]" : p.Label));

    UIPage Button(string label) => grid.uiPageArray.First(p => p.Label == label);

    /// <summary>
    /// Covers each layout and its borders with 100 pages. Page 3 still fits the head view, page 6
    /// already needs the middle view with a gap on both sides, and page 98 falls in the end view,
    /// which lists 96 to 100.
    /// </summary>
    [Theory]
    [InlineData("50", "1 ... [50] 51 52 ... 100", 49)]
    [InlineData("98", "1 ... 96 97 [98] 99 100", 97)]
    [InlineData("3", "1 2 [3] 4 5 ... 100", 2)]
    [InlineData("6", "1 ... [6] 7 8 ... 100", 5)]
    public void Jumping_shows_the_head_middle_or_end_view(string page, string view, int action)
    {
        // Before the first jump the head view is shown with no page highlighted.
        Assert.Equal("1 2 3 4 5 ... 100", View());
        grid.JumpPage(page);
        Assert.Equal(view, View());
        Assert.Equal([action], chosen);
    }

    /// <summary>
    /// Empty text, text that is no number, and the values just outside 1 to 100. After a jump to
    /// page 4, both the view and the single recorded index 3 must stay as they were.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("101")]
    public void Bad_pages_change_nothing(string page)
    {
        grid.JumpPage("4");
        grid.JumpPage(page);
        Assert.Equal("1 2 3 [4] 5 ... 100", View());
        Assert.Equal([3], chosen);
    }

    [Fact]
    public void Arrows_stop_at_the_ends()
    {
        grid.JumpPage("1");
        // The argument is a step, not a page. From page 1 a step of -1 leads nowhere and reports
        // nothing.
        grid.OnBtnRight("-1");
        Assert.Equal("[1] 2 3 4 5 ... 100", View());
        grid.OnBtnRight("1");
        Assert.Equal("1 [2] 3 4 5 ... 100", View());
        grid.JumpPage("100");
        grid.OnBtnRight("1");
        Assert.Equal("1 ... 96 97 98 99 [100]", View());
        // Five calls give three reports: the jump to 1, the step to 2 and the jump to 100. The two
        // steps past an end add none.
        Assert.Equal([0, 1, 99], chosen);
    }

    [Fact]
    public void Clicking_a_page_moves_the_view_and_the_gap_does_nothing()
    {
        var clicked = new List<int>();
        grid.JumpPage("14");
        // Replaces each button's own callback, so clicks are recorded here. The view still moves
        // afterwards, so the move does not hang on this callback.
        foreach (UIPage p in grid.uiPageArray) p.action = clicked.Add;
        Button("...").OnClick();
        Assert.Equal("1 ... [14] 15 16 ... 100", View());
        Button("16").OnClick();
        // The middle view keeps the highlight on the same button.
        Assert.Equal("1 ... [16] 17 18 ... 100", View());
        // Only the click on 16 has reported, as index 15; the click on the gap added nothing.
        Assert.Equal([15], clicked);
        Button("100").OnClick();
        Assert.Equal("1 ... 96 97 98 99 [100]", View());
    }

    [Fact]
    public void Fewer_pages_than_buttons_fill_the_first_buttons_only()
    {
        // A new page count shows once the view is drawn again, hence the call to HeadView. The
        // check covers the first three labels and leaves the other four buttons open.
        grid.maxPageIndex = 3;
        grid.HeadView();
        Assert.Equal(["1", "2", "3"], grid.uiPageArray.Take(3).Select(p => p.Label));
    }
}

public class ScrollAndCullingTests : CoreStateTest
{
    readonly mStaticThings state = NewStaticThings();
    readonly Transform laser = new SceneObject("laser").transform;

    /// <summary>
    /// The components under test read the pointer position from this transform, so moving it is how
    /// a test aims the laser.
    /// </summary>
    public ScrollAndCullingTests() => state.LaserPoint = laser;

    (ScrollRect view, VRScrollControl control, Scrollbar bar) ScrollView()
    {
        // A view 100 wide and 200 high, centred on the origin, so points inside it have x from -50
        // to 50 and y from -100 to 100. It scrolls vertically only.
        var obj = new SceneObject("view");
        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 200f);
        var view = obj.AddComponent<ScrollRect>();
        view.horizontal = false;
        var content = new SceneObject("content");
        content.transform.SetParent(obj.transform);
        view.content = content.AddComponent<RectTransform>();
        var bar = new SceneObject("bar").AddComponent<Scrollbar>();
        bar.value = 0.5f;
        view.verticalScrollbar = bar;
        var control = obj.AddComponent<VRScrollControl>();
        control.ScrollRect = view;
        Host.Step(1);
        return (view, control, bar);
    }

    [Fact]
    public void A_laser_grab_inside_the_view_drags_the_content_and_one_outside_does_not()
    {
        var (view, control, _) = ScrollView();
        Assert.Equal(new Vector3(100f, 200f, 1f), control.GetComponent<BoxCollider>()!.size);
        // x = 80 lies beyond the half width of 50, so this grab misses the view.
        laser.position = new Vector3(80f, 0f, 0f);
        MessageDispatcher.Post("VR_Right_GrabDown", null, null);
        Assert.False(control.isGrab);
        laser.position = new Vector3(10f, 10f, 0f);
        MessageDispatcher.Post("VR_Right_GrabDown", null, null);
        // The laser moves by (20, 30) from the grab point at (10, 10). The content follows by (0,
        // 30) because horizontal scrolling is off.
        laser.position = new Vector3(30f, 40f, 0f);
        Host.Step(1);
        Assert.Equal(new Vector2(0f, 30f), view.content!.anchoredPosition);
        // y rises by another 50, but the laser is now 20 away from the view's plane, so the
        // content stays put although the grab has not been released.
        laser.position = new Vector3(30f, 90f, 20f);
        Host.Step(1);
        Assert.Equal(new Vector2(0f, 30f), view.content.anchoredPosition);
        MessageDispatcher.Post("VR_Right_GrabUp", null, null);
        laser.position = new Vector3(30f, 0f, 0f);
        Host.Step(1);
        Assert.Equal(new Vector2(0f, 30f), view.content.anchoredPosition);
    }

    [Fact]
    public void A_stick_push_scrolls_only_while_the_laser_points_at_the_view()
    {
        var (_, _, bar) = ScrollView();
        bar.value = 0.5f;
        // y = 150 is above the upper edge at 100, so the push is ignored.
        laser.position = new Vector3(0f, 150f, 0f);
        MessageDispatcher.Post("VR_RightStickAxis", null, new Vector2(0f, 100f));
        Assert.Equal(0.5f, bar.value, 4);
        laser.position = Vector3.zero;
        MessageDispatcher.Post("VR_RightStickAxis", null, new Vector2(0f, 100f));
        // A push of 100 moves the bar by 0.1, from 0.5 to 0.6.
        Assert.Equal(0.6f, bar.value, 4);
    }

    [Fact]
    public void List_items_out_of_view_hide_their_contents_on_every_eighth_frame()
    {
        var viewObj = new SceneObject("list");
        viewObj.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
        var view = viewObj.AddComponent<ScrollRect>();
        var content = new SceneObject("content");
        content.transform.SetParent(viewObj.transform);
        view.content = content.AddComponent<RectTransform>();
        var check = viewObj.AddComponent<DistanceCheck>();
        check.axis = Axis.vertical;
        check.scrollRect = view;
        var inner = new List<SceneObject>();
        // View and items are all 100 high and centred, so they overlap while their centres are
        // less than 100 apart. At 99 an item still shows by 1, and at 101 it is out by 1.
        foreach (float y in new[] { 0f, 99f, 101f })
        {
            var item = new SceneObject("item");
            item.transform.SetParent(content.transform);
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
            item.transform.localPosition = new Vector3(0f, y, 0f);
            var child = new SceneObject("inner");
            child.transform.SetParent(item.transform);
            inner.Add(child);
        }
        // The check runs on every eighth frame only, so fewer steps could end before it has run.
        Host.Step(9);
        Assert.Equal([true, true, false], inner.Select(c => c.activeSelf));
        // Brings the third item's centre to 50, half inside the view. Its contents must come back
        // within the next eight frames.
        inner[2].transform.parent!.localPosition = new Vector3(0f, 50f, 0f);
        Host.Step(8);
        Assert.Equal([true, true, true], inner.Select(c => c.activeSelf));
    }
}

public class AgreementLinkTests : CoreStateTest
{
    [Theory]
    // "see " is 19.5 wide, "here" 19.5–41.5, " and " to 64, "there" 64–91.5 at size 10; the text's top-left is (540, 370).
    [InlineData(25f, "terms")]
    [InlineData(70f, "privacy")]
    [InlineData(50f, "")]
    public void A_click_on_a_link_opens_its_page_by_pointer_or_laser(float px, string opened)
    {
        var state = NewStaticThings();
        var canvas = UIBuilder.CreateCanvas("C");
        Text text = UIBuilder.CreateText("T", canvas.transform, Vector2.zero, new Vector2(200f, 20f),
            "see <link=a>here</link> and <link=b>there</link>", 10, TextAnchor.UpperLeft);
        text.supportRichText = true;
        var links = text.sceneObject.AddComponent<TextPointClick>();
        var got = new List<string>();
        links.terms = new SceneObject("terms").AddComponent<Button>();
        links.terms.onClick.AddListener(() => got.Add("terms"));
        links.privacy = new SceneObject("privacy").AddComponent<Button>();
        links.privacy.onClick.AddListener(() => got.Add("privacy"));
        Host.Step(1);
        // The text starts at x = 540 and y = 370, so px is the distance along the line and 365 is
        // 5 below its top. With px = 25 the point lies within "here", and with 50 it lies in the
        // plain " and ".
        links.OnPointerClick(new PointerEventData(null) { position = new Vector2(540f + px, 365f) });
        // Set only after the pointer click, so the first click is resolved without a laser and the
        // second through the posted message.
        state.LaserPoint = new SceneObject("laser").transform;
        state.LaserPoint.position = new Vector3(540f + px, 365f, 2f);
        MessageDispatcher.Post("VRPointClick", null, null);
        // Each route must open the page exactly once, so a hit gives two equal entries and a miss
        // gives none.
        Assert.Equal(opened == "" ? [] : [opened, opened], got);
    }
}
