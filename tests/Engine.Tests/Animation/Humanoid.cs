/*
 * Builds the skeleton and the target transforms that the IK tests work on. Bones are placed by
 * offsets from their parents with no rotation, so bone lengths can be read straight from the
 * numbers.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Animation;

/// <summary>A T-posed humanoid skeleton about 1.65 m tall, facing +z, with the usual bone names.</summary>
internal static class Humanoid
{
    /// <summary>
    /// Offsets add up along the chain: the head is at 1.0 + 0.1 + 0.2 + 0.25 + 0.1 = 1.65 m, the
    /// feet at 0.08 m. Tests rely on these lengths.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Avatar");
        var hips = Bone("Hips", root.transform, 0, 1.0f, 0);
        var spine = Bone("Spine", hips, 0, 0.1f, 0);
        var chest = Bone("Chest", spine, 0, 0.2f, 0);
        var neck = Bone("Neck", chest, 0, 0.25f, 0);
        Bone("Head", neck, 0, 0.1f, 0);
        // The sign mirrors x, putting the left side at negative x.
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", chest, 0.05f * s, 0.2f, 0);
            var arm = Bone(side + "Arm", shoulder, 0.12f * s, 0, 0);
            var fore = Bone(side + "ForeArm", arm, 0.28f * s, 0, 0);
            Bone(side + "Hand", fore, 0.25f * s, 0, 0);
            var thigh = Bone(side + "UpLeg", hips, 0.1f * s, -0.05f, 0);
            var shin = Bone(side + "Leg", thigh, 0, -0.45f, 0);
            Bone(side + "Foot", shin, 0, -0.42f, 0);
        }
        return root;
    }

    static Transform Bone(string name, Transform parent, float x, float y, float z)
    {
        var t = new SceneObject(name).transform;
        // Passing false keeps local values instead of the world pose; the offset is then set
        // relative to the parent.
        t.SetParent(parent, false);
        t.localPosition = new Vector3(x, y, z);
        return t;
    }

    public static Transform Target(string name, Vector3 position, Vector3 euler)
    {
        var t = new SceneObject(name).transform;
        t.position = position;
        t.rotation = Quaternion.Euler(euler.x, euler.y, euler.z);
        return t;
    }
}
