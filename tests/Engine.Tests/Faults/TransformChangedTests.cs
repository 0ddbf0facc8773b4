/*
 * Checks how hasChanged spreads down a three-level chain of transforms when an ancestor moves. The
 * tests clear the flags by hand, change a transform, and look at the flags below it. What matters
 * is when a world pose is read: reading one brings the tree up to date, while a second change
 * without a read in between meets a tree that is already dirty and must still flag everything
 * below.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Faults;

/// <summary>hasChanged reaches every transform whose world pose a change above moves, however often the change comes.</summary>
public sealed class TransformChangedTests : EngineTest
{
    /// <summary>
    /// Each change starts from the current value, so applying it a second time moves the transform
    /// again instead of writing the same value.
    /// </summary>
    public static TheoryData<string, Action<Transform>> Changes => new()
    {
        { "local position", t => t.localPosition += new Vector3(1, 0, 0) },
        { "local rotation", t => t.localRotation = Quaternion.Euler(0, t.localEulerAngles.y + 10, 0) },
        { "local scale", t => t.localScale *= 2 },
        { "world position", t => t.position += new Vector3(0, 1, 0) },
        { "local position and rotation", t => t.SetLocalPositionAndRotation(t.localPosition + new Vector3(0, 0, 1), Quaternion.identity) },
    };

    static (Transform Root, Transform Child, Transform Grandchild) Tree()
    {
        var root = new SceneObject("root").transform;
        var child = new SceneObject("child").transform;
        var grandchild = new SceneObject("grandchild").transform;
        child.SetParent(root, false);
        grandchild.SetParent(child, false);
        return (root, child, grandchild);
    }

    static void Clear(params Transform[] ts)
    {
        foreach (var t in ts) t.hasChanged = false;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_second_change_before_the_pose_is_read_still_flags_every_descendant(string what, Action<Transform> change)
    {
        var (root, child, grandchild) = Tree();
        // Reading the deepest world position settles the whole chain, so the first change starts
        // from a clean tree.
        _ = grandchild.position;
        Clear(root, child, grandchild);

        change(root);
        Assert.True(child.hasChanged && grandchild.hasChanged, what);
        // The caller consumes the flags below; nothing reads a world pose, so the tree is still dirty.
        Clear(child, grandchild);
        change(root);
        Assert.True(child.hasChanged, what + ": child");
        Assert.True(grandchild.hasChanged, what + ": grandchild");
    }

    [Fact]
    public void A_child_added_under_a_changed_parent_is_flagged_when_the_parent_moves_again()
    {
        var (root, child, _) = Tree();
        root.position = new Vector3(1, 2, 3);
        var late = new SceneObject("late").transform;
        // The new child joins while the chain above is still dirty from the unread move, and keeps
        // its local position of zero. That is why its world position must equal the root's at the
        // end.
        late.SetParent(child, false);
        Clear(late);
        root.position = new Vector3(4, 5, 6);
        Assert.True(late.hasChanged);
        Assert.Equal(new Vector3(4, 5, 6), late.position);
    }

    [Fact]
    public void Only_the_moved_subtree_is_flagged()
    {
        var (root, child, grandchild) = Tree();
        var sibling = new SceneObject("sibling").transform;
        sibling.SetParent(root, false);
        _ = grandchild.position;
        _ = sibling.position;
        Clear(root, child, grandchild, sibling);
        // Two moves with no read between them: the grandchild must end at (2, 2, 2), while the
        // parent and the sibling keep their cleared flags.
        child.localPosition = Vector3.one;
        child.localPosition = Vector3.one * 2;
        Assert.False(root.hasChanged);
        Assert.False(sibling.hasChanged);
        Assert.True(grandchild.hasChanged);
        Assert.Equal(Vector3.one * 2, grandchild.position);
    }
}
