/*
 * Tests mStaticThings, the shared state object: which instance is current, the member registries
 * and their queries, the scene-load check, the camera choice, the server configuration and the
 * colour conversions. A test usually creates an instance through NewStaticThings, sets fields or
 * static lists, and compares one result. The registries are static and are reached through the
 * type, while cameras, scenes and server values belong to the instance. Configuration is read at
 * creation, so tests that need it assign AppConfigLoad.aPPConfigs first.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class mStaticThingsTests : CoreStateTest
{
    static WsAvatarFrame Frame(string name) => new() { name = name };

    [Fact]
    public void Creation_makes_the_object_the_instance_and_a_later_one_replaces_it()
    {
        mStaticThings first = NewStaticThings();
        Assert.Same(first, mStaticThings.I);
        Assert.Same(first, mStaticThings.instance);
        mStaticThings second = NewStaticThings();
        Assert.Same(second, mStaticThings.I);
    }

    [Fact]
    public void Creation_clears_the_admin_flag_a_scene_author_left_set()
    {
        var so = new SceneObject("state");
        // The object is switched off before the component is added, which delays the component's
        // creation code until SetActive(true). Without this the flag would be set after the
        // clearing had already happened, and the test would fail.
        so.SetActive(false);
        mStaticThings s = so.AddComponent<mStaticThings>();
        s.isAdmin = true;
        so.SetActive(true);
        Assert.False(s.isAdmin);
    }

    /// <summary>
    /// An id that is absent or null gets the number of active members, here 3, which is one past
    /// the last valid position. With an empty list the same rule gives 0.
    /// </summary>
    [Theory]
    [InlineData("a", 0)]
    [InlineData("c", 2)]
    [InlineData("missing", 3)]
    [InlineData(null, 3)]
    public void Sort_number_is_the_position_among_active_members_or_their_count(string? id, int expected)
    {
        mStaticThings s = NewStaticThings();
        mStaticThings.AllActiveAvatarList.AddRange(["a", "b", "c"]);
        Assert.Equal(expected, s.GetSortNumber(id!));
    }

    [Fact]
    public void Sort_number_with_no_members_is_zero()
    {
        Assert.Equal(0, NewStaticThings().GetSortNumber("a"));
    }

    [Fact]
    public void Name_queries_follow_list_order_and_skip_ids_without_frames()
    {
        mStaticThings s = NewStaticThings();
        mStaticThings.AllStaticAvatarsDic["a"] = Frame("Ann");
        mStaticThings.AllStaticAvatarsDic["c"] = Frame("Cid");
        // Each missing case has its own id: "d" has an entry that is null, "b" is listed without
        // an entry, and "x" is only in the active list. All three must be skipped without an
        // exception.
        mStaticThings.AllStaticAvatarsDic["d"] = null!;
        mStaticThings.AllStaticAvatarList.AddRange(["c", "b", "a", "d"]);
        mStaticThings.AllActiveAvatarList.AddRange(["x", "a", "c"]);

        Assert.Equal(["Cid", "Ann"], s.GetAllStaticAvatarsDicNames());
        Assert.Equal(["Ann", "Cid"], s.GetAllActiveAvatarsDicNames());
    }

    [Fact]
    public void Name_queries_give_new_lists_and_list_queries_give_the_registries_themselves()
    {
        mStaticThings s = NewStaticThings();
        mStaticThings.AllStaticAvatarsDic["a"] = Frame("Ann");
        mStaticThings.AllStaticAvatarList.Add("a");

        List<string> names = s.GetAllStaticAvatarsDicNames();
        // Emptying the returned list must not touch the registry, which the next query proves by
        // giving the name again.
        names.Clear();
        Assert.Equal(["Ann"], s.GetAllStaticAvatarsDicNames());
        Assert.NotSame(s.GetAllStaticAvatarsDicNames(), s.GetAllStaticAvatarsDicNames());
        // These two return the static lists themselves, so a caller that adds or removes ids
        // changes the state everyone sees.
        Assert.Same(mStaticThings.AllStaticAvatarList, s.GetAllStaticAvatarList());
        Assert.Same(mStaticThings.AllActiveAvatarList, s.GetAllActiveAvatarList());
    }

    /// <summary>
    /// The columns are the linked scene, the shown scene and whether a load is needed. A missing
    /// link or an empty scene name needs none; a shown scene that is absent or has no name counts
    /// as different. The last row fixes that names are compared with case, so "Hall" and "hall"
    /// differ.
    /// </summary>
    public static TheoryData<WsSceneInfo?, WsSceneInfo?, bool> SceneCases() => new()
    {
        { null, null, false },
        { new WsSceneInfo { scene = "" }, null, false },
        { new WsSceneInfo { scene = null }, null, false },
        { new WsSceneInfo { scene = "Hall" }, null, true },
        { new WsSceneInfo { scene = "Hall" }, new WsSceneInfo { scene = "Hall" }, false },
        { new WsSceneInfo { scene = "Hall" }, new WsSceneInfo { scene = "Yard" }, true },
        { new WsSceneInfo { scene = "Hall" }, new WsSceneInfo { scene = null }, true },
        { new WsSceneInfo { scene = "Hall" }, new WsSceneInfo { scene = "hall" }, true },
    };

    [Theory]
    [MemberData(nameof(SceneCases))]
    public void Room_needs_a_scene_load_when_its_linked_scene_is_not_the_one_shown(WsSceneInfo? linked, WsSceneInfo? shown, bool expected)
    {
        mStaticThings s = NewStaticThings();
        s.nowRoomLinkScene = linked;
        s.mScene = shown;
        Assert.Equal(expected, s.CheckRoomNeedLoadScene());
    }

    [Fact]
    public void Current_main_camera_follows_the_third_person_flag_at_the_call()
    {
        mStaticThings s = NewStaticThings();
        s.Maincamera = new SceneObject("head").transform;
        s.thirdPersonCamera = new SceneObject("third").transform;
        Assert.Same(s.Maincamera, s.GetCurrentMainCamera());
        // The flag is flipped both ways on one instance, so a camera remembered from an earlier
        // call would be caught.
        s.bThirdPersonMode = true;
        Assert.Same(s.thirdPersonCamera, s.GetCurrentMainCamera());
        s.bThirdPersonMode = false;
        Assert.Same(s.Maincamera, s.GetCurrentMainCamera());
    }

    /// <summary>
    /// An empty string counts as not set, and the two values are handled independently: either can
    /// come from the configuration while the other keeps its build default.
    /// </summary>
    [Theory]
    [InlineData("", "", BuildDefaults.MainServer, BuildDefaults.SpaceMiddlePlatform)]
    [InlineData("cfg.example", "", "cfg.example", BuildDefaults.SpaceMiddlePlatform)]
    [InlineData("https://cfg.example/base", "space.cfg", "https://cfg.example/base", "space.cfg")]
    [InlineData("", "space.cfg", BuildDefaults.MainServer, "space.cfg")]
    public void Configuration_overrides_only_its_set_server_values_at_creation(string server, string space, string expectedServer, string expectedSpace)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { Now_ServerUrl = server, SpaceMiddlePlatform = space };
        mStaticThings s = NewStaticThings();
        Assert.Equal(expectedServer, s.now_ServerURL);
        Assert.Equal(expectedSpace, s.spaceMiddlePlatform);
        // The test server, secondary server and platform info stay at their build defaults even
        // when both configured values are set.
        Assert.Equal(BuildDefaults.MainServer, s.now_ServerTestURL);
        Assert.Equal(BuildDefaults.SecondaryServer, s.sub_ServerURL);
        Assert.Equal(BuildDefaults.SpaceMiddlePlatformConfigInfo, s.spaceMiddlePlatformConfigInfo);
    }

    [Fact]
    public void A_later_configuration_call_keeps_values_the_new_configuration_leaves_unset()
    {
        mStaticThings s = NewStaticThings();
        // This value is assigned after creation and differs from the build default, so the check
        // shows that SetConfig leaves it alone instead of resetting it.
        s.now_ServerURL = "from.prefs";
        AppConfigLoad.aPPConfigs = new APPConfigs { SpaceMiddlePlatform = "space.cfg" };
        s.SetConfig();
        Assert.Equal("from.prefs", s.now_ServerURL);
        Assert.Equal("space.cfg", s.spaceMiddlePlatform);
    }

    [Fact]
    public void Missing_configuration_leaves_the_defaults()
    {
        // With no configuration object at all, creation must still succeed and keep the build
        // default.
        AppConfigLoad.aPPConfigs = null!;
        mStaticThings s = NewStaticThings();
        Assert.Equal(BuildDefaults.MainServer, s.now_ServerURL);
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 0 is red, 1/6 yellow, 1/3 green and 2/3 blue. The lowest
    /// channel is v * (1 - sat), so hue 0.5 with saturation 0.5 and value 1 gives (0.5, 1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData(1f / 3f, 1f, 1f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(2f / 3f, 1f, 1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0.5f, 1f, 1f, 1f)]
    [InlineData(0.25f, 0f, 0.5f, 0f, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    public void HSV_to_RGB_gives_known_colours_with_alpha_from_w(float h, float sat, float v, float w, float r, float g, float b, float a)
    {
        Color c = NewStaticThings().HSVToRGB(new Vector4(h, sat, v, w));
        AssertColour(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Value is the largest channel and saturation is (max - min) / max, so (0.5, 0.25, 0.25) gives
    /// 0.25 / 0.5 = 0.5. Greys have no hue and black would divide by zero; both are expected to
    /// give 0 there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0.5f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    public void RGB_to_HSV_fills_xyz_and_keeps_w(float r, float g, float b, float h, float sat, float v)
    {
        // The 9s would show up if a component were left unwritten. The 7 must survive, because the
        // colour's alpha of 0.3 is not copied into w.
        var hsv = new Vector4(9f, 9f, 9f, 7f);
        NewStaticThings().RGBToHSV(new Color(r, g, b, 0.3f), ref hsv);
        Assert.Equal(h, hsv.x, 5);
        Assert.Equal(sat, hsv.y, 5);
        Assert.Equal(v, hsv.z, 5);
        Assert.Equal(7f, hsv.w);
    }

    [Fact]
    public void Saturation_colour_uses_only_the_hue_and_is_opaque()
    {
        // Only the 2/3 (blue) is used from the vector; its 0.1, 0.2 and 0 must have no effect.
        // Saturation 0.5 at value 1 gives (0.5, 0.5, 1), and alpha is 1 although w is 0.
        Color c = NewStaticThings().GetSaturation(new Vector4(2f / 3f, 0.1f, 0.2f, 0f), 0.5f, 1f);
        AssertColour(new Color(0.5f, 0.5f, 1f, 1f), c);
    }

    [Fact]
    public void Hue_picker_texture_has_saturation_across_and_value_up()
    {
        var tex = new Texture2D(4, 2);
        NewStaticThings().HSVToRGBTexture(new Vector4(0f, 1f, 1f, 1f), tex); // red hue
        // the texture keeps 8 bits a channel
        Assert.Equal((Color32)Color.black, (Color32)tex.GetPixel(0, 0));
        Assert.Equal((Color32)new Color(0.5f, 0.5f, 0.5f, 1f), (Color32)tex.GetPixel(0, 1)); // no saturation, half value
        // Coordinates are divided by the full size, not by size minus one: column 2 of 4 is
        // saturation 0.5 and row 1 of 2 is value 0.5. Red at those values is (0.5, 0.25, 0.25).
        Assert.Equal((Color32)new Color(0.5f, 0.25f, 0.25f, 1f), (Color32)tex.GetPixel(2, 1));
    }

    [Fact]
    public void HSV_round_trip_returns_the_colour()
    {
        mStaticThings s = NewStaticThings();
        var start = new Color(0.2f, 0.6f, 0.4f, 0.8f);
        // Alpha is put into w by hand, since RGBToHSV leaves w alone and HSVToRGB reads alpha from
        // it.
        var hsv = new Vector4(0f, 0f, 0f, start.a);
        s.RGBToHSV(start, ref hsv);
        AssertColour(start, s.HSVToRGB(hsv));
    }

    /// <summary>
    /// Compares to five decimals, as the conversions work in floating point and thirds and sixths
    /// are not exact.
    /// </summary>
    static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }
}
