/*
 * Checks what EngineObject.Instantiate copies, remaps or shares when it clones an object tree.
 * Widget holds one field for each kind of case, and the first test fills them, clones through the
 * component and compares both sides. The others cover active state, placement, and the refusal to
 * clone a destroyed object.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class InstantiateTests : EngineTest
{
    [Serializable]
    public sealed class Settings
    {
        public int Level;
        public List<int> Values = new();
    }

    sealed class Widget : Behaviour
    {
        public Transform? Inner;          // inside the tree: remapped
        public SceneObject? Outer;        // outside the tree: kept
        public Widget? Sibling;           // a component inside: remapped
        public Widget[] Many = [];
        public List<SceneObject> Objects = new();
        public Settings Config = new();
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public int Count;
        /// <summary>
        /// Private fields travel to a clone only with this attribute. The plain private field below
        /// does not, so (5, 9) on the source reads as (5, 0) on the copy.
        /// </summary>
        [SceneField] int carried;
        int notCarried;
        /// <summary>
        /// Holds the value Count had when Awake ran. On the source that is 0, since Count is set
        /// after AddComponent, so 7 on the clone can only come from its own Awake.
        /// </summary>
        public int AwakeSawCount = -1;
        public void SetPrivate(int c, int n) { carried = c; notCarried = n; }
        public (int, int) Private => (carried, notCarried);
        protected override void Awake() => AwakeSawCount = Count;
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var w = root.AddComponent<Widget>();
        var cw = child.AddComponent<Widget>();
        w.Inner = child.transform;
        w.Outer = outside;
        w.Sibling = cw;
        // Includes the widget itself, so the clone's array must point back at the clone, in the
        // same order.
        w.Many = [cw, w];
        w.Objects = [child, outside];
        w.Count = 7;
        w.Config = new Settings { Level = 3, Values = [1, 2] };
        w.SetPrivate(5, 9);
        w.ByName["Child"] = child;

        // Passing a component clones the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copy = EngineObject.Instantiate(w);

        Assert.NotSame(w, copy);
        Assert.Equal("root(Clone)", copy.name);
        var copyChild = copy.transform.GetChild(0);
        Assert.Equal("child", copyChild.name);
        Assert.Same(copyChild, copy.Inner);
        Assert.Same(outside, copy.Outer);
        Assert.Same(copyChild.sceneObject.GetComponent<Widget>(), copy.Sibling);
        Assert.Equal([copy.Sibling!, copy], copy.Many);
        Assert.NotSame(w.Many, copy.Many);
        Assert.Equal([copyChild.sceneObject, outside], copy.Objects);
        Assert.Equal(3, copy.Config.Level);
        Assert.NotSame(w.Config, copy.Config);
        // Changes the clone's list to prove that nested data is copied in depth and not shared
        // with the source.
        copy.Config.Values.Add(3);
        Assert.Equal([1, 2], w.Config.Values);
        Assert.Equal((5, 0), copy.Private);
        Assert.NotSame(w.ByName, copy.ByName);
        Assert.Same(copyChild.sceneObject, copy.ByName["child"]); // remapped, comparer kept
        Assert.Equal(7, copy.AwakeSawCount); // fields were in place before Awake
        // the original is untouched
        Assert.Same(child.transform, w.Inner);
    }

    [Fact]
    public void Clone_keeps_active_and_enabled_state_and_takes_position_or_parent()
    {
        var root = new SceneObject("r");
        root.transform.position = new Vector3(1, 2, 3);
        var off = new SceneObject("off");
        off.transform.SetParent(root.transform);
        off.SetActive(false);
        var w = root.AddComponent<Widget>();
        w.enabled = false;

        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(root, parent.transform, worldPositionStays: false);
        Assert.Same(parent.transform, copy.transform.parent);
        // With worldPositionStays false the local position (1, 2, 3) is kept under a parent at
        // (10, 0, 0), which gives (11, 2, 3) in the world.
        Assert.True(copy.transform.position == new Vector3(11, 2, 3));
        Assert.False(copy.GetComponent<Widget>()!.enabled);
        Assert.False(copy.transform.GetChild(0).sceneObject.activeSelf);

        var placed = EngineObject.Instantiate(root, new Vector3(0, 5, 0), Quaternion.identity);
        Assert.True(placed.transform.position == new Vector3(0, 5, 0));
        Assert.Null(placed.transform.parent);
    }

    [Fact]
    public void Instantiating_a_destroyed_object_is_refused()
    {
        var so = new SceneObject("gone");
        // Destroy would leave the object alive until the end of a frame, so the immediate form is
        // needed to have a dead one here.
        EngineObject.DestroyImmediate(so);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(so));
    }
}
