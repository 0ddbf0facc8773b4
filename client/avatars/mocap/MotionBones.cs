using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The vendor's 59 bone numbers and where each sits in a skeleton: a path of child numbers from another
/// bone (or from the skeleton's root node). Bone 11 (the neck) has no node.
/// </summary>
public static class MotionBones
{
    public const int Count = 59;

    public const int Neck = 11;

    static readonly (int Parent, int[] Path)?[] table = BuildTable();

    static readonly string[] names =
    [
        "Hips", "RightUpLeg", "RightLeg", "RightFoot", "LeftUpLeg", "LeftLeg", "LeftFoot", "Spine", "Spine1", "Spine2",
        "Spine3", "Neck", "Head", "RightShoulder", "RightArm", "RightForeArm", "RightHand",
        "RightHandThumb1", "RightHandThumb2", "RightHandThumb3",
        "RightInHandIndex", "RightHandIndex1", "RightHandIndex2", "RightHandIndex3",
        "RightInHandMiddle", "RightHandMiddle1", "RightHandMiddle2", "RightHandMiddle3",
        "RightInHandRing", "RightHandRing1", "RightHandRing2", "RightHandRing3",
        "RightInHandPinky", "RightHandPinky1", "RightHandPinky2", "RightHandPinky3",
        "LeftShoulder", "LeftArm", "LeftForeArm", "LeftHand",
        "LeftHandThumb1", "LeftHandThumb2", "LeftHandThumb3",
        "LeftInHandIndex", "LeftHandIndex1", "LeftHandIndex2", "LeftHandIndex3",
        "LeftInHandMiddle", "LeftHandMiddle1", "LeftHandMiddle2", "LeftHandMiddle3",
        "LeftInHandRing", "LeftHandRing1", "LeftHandRing2", "LeftHandRing3",
        "LeftInHandPinky", "LeftHandPinky1", "LeftHandPinky2", "LeftHandPinky3",
    ];

    public static string Name(int bone) => names[bone];

    /// <summary>Finger bones: 17 to 35 and 40 to 58.</summary>
    public static bool IsFinger(int bone) => bone is >= 17 and <= 35 or >= 40 and <= 58;

    static (int, int[])?[] BuildTable()
    {
        var t = new (int, int[])?[Count];
        // First bone of a chain, its length, the bone it hangs from (-1: the root node) and the child path.
        (int First, int Length, int Parent, int[] Path)[] chains =
        [
            (0, 1, -1, [2]), (1, 3, 0, [1]), (4, 3, 0, [0]), (7, 3, 0, [2]), (10, 1, 9, [1]), (12, 1, 10, [0]),
            (13, 4, 9, [2]), (17, 3, 16, [4, 0]), (20, 4, 16, [0]), (24, 4, 16, [1]), (28, 4, 16, [3]), (32, 4, 16, [2]),
            (36, 4, 9, [0]), (40, 3, 39, [4, 0]), (43, 4, 39, [0]), (47, 4, 39, [1]), (51, 4, 39, [3]), (55, 4, 39, [2]),
        ];
        foreach ((int first, int length, int parent, int[] path) in chains)
        {
            t[first] = (parent, path);
            for (int b = first + 1; b < first + length; b++)
                t[b] = (b - 1, [0]);
        }
        return t;
    }

    /// <summary>The bone table of the skeleton under <paramref name="root"/>; entries the skeleton lacks stay empty.</summary>
    public static Transform?[] Find(Transform root)
    {
        var bones = new Transform?[Count];
        for (int b = 0; b < Count; b++)
        {
            if (table[b] is not (int parent, int[] path))
                continue;
            Transform? node = parent < 0 ? root : bones[parent];
            foreach (int child in path)
                node = node is not null && child < node.childCount ? node.GetChild(child) : null;
            bones[b] = node;
        }
        return bones;
    }

    /// <summary>Builds a skeleton with every bone node under <paramref name="root"/>, filler nodes where the table needs them.</summary>
    public static Transform?[] Build(Transform root)
    {
        var bones = new Transform?[Count];
        for (int b = 0; b < Count; b++)
        {
            if (table[b] is not (int parent, int[] path))
                continue;
            Transform node = parent < 0 ? root : bones[parent]!;
            foreach (int child in path)
            {
                while (node.childCount <= child)
                    new SceneObject("Node").transform.SetParent(node, false);
                node = node.GetChild(child);
            }
            node.sceneObject.name = names[b];
            bones[b] = node;
        }
        return bones;
    }
}
