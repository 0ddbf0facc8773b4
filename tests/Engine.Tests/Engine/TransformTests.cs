/*
 * Tests how world and local values, sibling order, hierarchy messages and change counts behave
 * when transforms are moved, reparented or destroyed. Several tests start from Pair, a parent with
 * a child under it, and compare against values worked out by hand. Vectors are compared with their
 * own == operator, and some checks pass the actual value as the failure message.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class TransformTests : EngineTest
{
    /// <summary>
    /// The parent's position, rotation and scale all differ from the identity, so leaving one out
    /// or applying them in the wrong order shows in the child's world values.
    /// </summary>
    static (Transform Parent, Transform Child) Pair()
    {
        var p = new SceneObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").transform;
        c.SetParent(p, worldPositionStays: false);
        c.localPosition = new Vector3(0, 0, 1);
        return (p, c);
    }

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var (p, c) = Pair();
        // parent looks along +x (yaw 90), scale 2: local +z 1 lands 2 units along +x
        Assert.True(c.position == new Vector3(12, 0, 0), c.position.ToString());
        Assert.True(c.forward == Vector3.right, c.forward.ToString());
        Assert.True(c.lossyScale == new Vector3(2, 2, 2));
        Assert.True(p.TransformPoint(new Vector3(0, 0, 1)) == new Vector3(12, 0, 0));
        // The inverse undoes the steps in reverse: 12 - 10 leaves 2 along +x, turning back gives 2
        // along +z, and dividing by the scale gives 1.
        Assert.True(p.InverseTransformPoint(new Vector3(12, 0, 0)) == new Vector3(0, 0, 1));
        p.position = Vector3.zero; // moving the parent moves the cached child
        Assert.True(c.position == new Vector3(2, 0, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var (p, c) = Pair();
        var other = new SceneObject("o").transform;
        other.position = new Vector3(0, 5, 0);
        var world = c.position;
        var local = c.localPosition;
        // Keeping the world pose means rewriting the local values: the new parent has scale 1, so
        // the child's own scale must become 2. Keeping the local values moves the child instead,
        // to (0, 5, 0) + (0, 0, 1) = (0, 5, 1).
        c.SetParent(other, worldPositionStays);
        if (worldPositionStays)
        {
            Assert.True(c.position == world);
            Assert.True(c.lossyScale == new Vector3(2, 2, 2));
        }
        else Assert.True(c.localPosition == local && c.position == new Vector3(0, 5, 1));
        Assert.Same(other, c.parent);
        Assert.Equal(0, p.childCount);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_and_roots_keep_their_order()
    {
        var (p, c) = Pair();
        // The child becomes a root first, so that the old parent can be placed under it without a
        // loop.
        c.SetParent(null);
        Assert.Null(c.parent);
        p.SetParent(c);
        // The refusal throws nothing and leaves both parents as they were.
        c.SetParent(p); // would make a loop
        Assert.Same(c, p.parent);
        Assert.Null(c.parent);
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        // c already holds p, so its children run p, a, b until b moves to the front and shifts the
        // other two by one.
        a.SetParent(c);
        b.SetParent(c);
        b.SetAsFirstSibling();
        Assert.Same(b, c.GetChild(0));
        Assert.Equal(2, a.GetSiblingIndex()); // b, p, a
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetChild(5));
    }

    [Fact]
    public void Rotations_and_look_at()
    {
        var t = new SceneObject("t").transform;
        t.LookAt(new Vector3(0, 0, -5));
        Assert.True(t.forward == Vector3.back);
        t.rotation = Quaternion.identity;
        t.Rotate(0, 90, 0);
        Assert.True(t.forward == Vector3.right);
        // The object sits on the pivot, so only its direction turns. From (1, 0, 0) the same call
        // also carries the position a quarter turn, to (0, 0, -1).
        t.RotateAround(Vector3.zero, Vector3.up, 90);
        Assert.True(t.forward == Vector3.back);
        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.zero, Vector3.up, 90);
        Assert.True(t.position == new Vector3(0, 0, -1), t.position.ToString());
    }

    sealed class HierarchyProbe : Behaviour
    {
        public int ParentChanged, ChildrenChanged;
        protected override void OnTransformParentChanged() => ParentChanged++;
        protected override void OnTransformChildrenChanged() => ChildrenChanged++;
    }

    [Fact]
    public void Reparenting_tells_the_moved_subtree_and_both_parents()
    {
        var a = new SceneObject("a").AddComponent<HierarchyProbe>();
        var b = new SceneObject("b").AddComponent<HierarchyProbe>();
        var moved = new SceneObject("m").AddComponent<HierarchyProbe>();
        var grandchild = new SceneObject("g").AddComponent<HierarchyProbe>();
        // Counts after each call: this one gives moved one child change and grandchild one parent
        // change. The move to a adds one to a, moved and grandchild. The move to b counts again
        // for a, which loses a child, and for b, moved and grandchild, giving 2, 1, 2 and 3.
        grandchild.transform.SetParent(moved.transform);
        moved.transform.SetParent(a.transform);
        moved.transform.SetParent(b.transform);
        Assert.Equal(2, a.ChildrenChanged);
        Assert.Equal(1, b.ChildrenChanged);
        Assert.Equal(2, moved.ParentChanged);
        Assert.Equal(3, grandchild.ParentChanged);
        // Its own child list changed only when grandchild joined; being moved does not count.
        Assert.Equal(1, moved.ChildrenChanged);
    }

    [Fact]
    public void Destroying_an_object_grows_the_change_count_of_its_transform_and_those_below_but_not_of_its_parent()
    {
        var (p, c) = Pair();
        var g = new SceneObject("g").transform;
        g.SetParent(c, false);
        // Lets a frame pass after the setup, so that the counts are read from a settled state.
        Host.Step();
        var before = (p.changeCount, c.changeCount, g.changeCount);
        // Destroy only marks the object; its removal, and the growth of the counts, comes with the
        // next step.
        EngineObject.Destroy(c.sceneObject);
        // nothing changes before the destruction takes effect
        Assert.Equal(before, (p.changeCount, c.changeCount, g.changeCount));
        Host.Step();
        // Losing a child leaves the parent's own count alone, so code that watches p by its count
        // does not learn of the destruction.
        Assert.Equal(before.Item1, p.changeCount);
        Assert.NotEqual(before.Item2, c.changeCount);
        Assert.NotEqual(before.Item3, g.changeCount);
    }
}
