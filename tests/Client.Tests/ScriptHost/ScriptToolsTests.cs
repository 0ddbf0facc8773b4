using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class ScriptToolsTests : EngineTest
{
#pragma warning disable CS0414, CS0169, IDE0051, IDE0044 // read by name only
    class Level3 { private int deep = 3; private static string hidden = "base"; }
    class Level2 : Level3 { private int middle = 2; private int Twice(int x) => 2 * x; private void Over() { } private void Over(int x) { } }
    class Level1 : Level2 { private int near = 1; private string Secret { get; set; } = "s"; }
    class Level0 : Level1 { public int open = 0; }
#pragma warning restore CS0414, CS0169, IDE0051, IDE0044

    [Theory]
    [InlineData("near", 1)]
    [InlineData("middle", 2)]
    public void Private_fields_are_found_up_to_two_bases(string field, int value)
    {
        Assert.Equal(value, ILReflectionTool.GetPrivateField(new Level0(), field));
        var obj = new Level0();
        ILReflectionTool.SetPrivateField(obj, field, 9);
        Assert.Equal(9, ILReflectionTool.GetPrivateField(obj, field));
    }

    [Theory]
    [InlineData("deep")] // three levels up
    [InlineData("open")] // public
    [InlineData("missing")]
    public void Public_fields_and_fields_three_levels_up_are_not_found(string field)
    {
        Assert.Throws<MissingMemberException>(() => ILReflectionTool.GetPrivateField(new Level0(), field));
    }

    [Fact]
    public void Properties_static_fields_and_methods_follow_the_same_lookup()
    {
        var obj = new Level1();
        Assert.Equal("s", ILReflectionTool.GetPrivateProperty(obj, "Secret"));
        ILReflectionTool.SetPrivateProperty(obj, "Secret", "t");
        Assert.Equal("t", ILReflectionTool.GetPrivateProperty(obj, "Secret"));

        Assert.Equal("base", ILReflectionTool.GetStaticField(typeof(Level2), "hidden"));
        ILReflectionTool.SetStaticField(typeof(Level2), "hidden", "changed");
        Assert.Equal("changed", ILReflectionTool.GetStaticField(typeof(Level3), "hidden"));
        ILReflectionTool.SetStaticField(typeof(Level3), "hidden", "base");

        Assert.Equal(42, ILReflectionTool.CallPrivateMethod(obj, "Twice", 21));
        Assert.Throws<System.Reflection.AmbiguousMatchException>(() => ILReflectionTool.CallPrivateMethod(obj, "Over"));
        Assert.Throws<ArgumentException>(() => ILReflectionTool.SetPrivateField(obj, "near", "not an int"));
    }

    sealed class OnlyOne : SingletonComponent<OnlyOne>;

    [Fact]
    public void A_second_singleton_destroys_its_own_object_even_after_the_first_is_gone()
    {
        var first = new SceneObject("First").AddComponent<OnlyOne>();
        Assert.Same(first, OnlyOne.instance);

        var second = new SceneObject("Second");
        var extra = second.AddComponent<ExtraData>();
        second.AddComponent<OnlyOne>();
        Assert.False(EngineObject.IsAlive(second));
        Assert.False(EngineObject.IsAlive(extra));

        EngineObject.DestroyImmediate(first.sceneObject);
        Assert.Same(first, OnlyOne.instance);
        var third = new SceneObject("Third");
        third.AddComponent<OnlyOne>();
        Assert.False(EngineObject.IsAlive(third));
        Assert.Same(first, OnlyOne.instance);
    }

    sealed class ExtraData : Behaviour;

    [Fact]
    public void The_enumerator_tool_gives_one_end_of_frame_wait_and_stays_single()
    {
        if (IEnumeratorTool.instance is null) new SceneObject("Tools").AddComponent<IEnumeratorTool>();
        var registered = IEnumeratorTool.instance!;
        var wait = registered.waitForEndOfFrame;

        var other = new SceneObject("MoreTools");
        other.AddComponent<IEnumeratorTool>();

        Assert.False(EngineObject.IsAlive(other));
        Assert.Same(registered, IEnumeratorTool.instance);
        Assert.Same(wait, IEnumeratorTool.instance!.waitForEndOfFrame);
    }
}
