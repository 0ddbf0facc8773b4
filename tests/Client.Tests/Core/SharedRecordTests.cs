/*
 * Tests plain data helpers without any scene: the compact avatar frame, the list copy and the byte
 * scrambler. What matters in each is ownership, that is, which results are new objects, which
 * share a reference and which change the caller's data in place.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class SharedRecordTests
{
    [Fact]
    public void Compact_frame_copies_the_pose_and_laser_state_and_shares_the_hand_pose()
    {
        var pose = new PoseFrameJian { hp = new Vector3(0f, 1.6f, 0f) };
        var full = new WsAvatarFrame
        {
            name = "Ann", sex = 2, wsid = "ws1", scene = new WsSceneInfo(), vr = true, isremote = true, ae = true,
            id = "m1", aid = "model7", e = true, m = 2, a = true, wp = new Vector3(1f, 2f, 3f), vol = 40,
            wr = new Quaternion(0f, 0.7071068f, 0f, 0.7071068f), ws = new Vector3(1f, 1.1f, 1f), cp = pose,
            cl = "FF0000FF", identity = 5, expandjson = "{\"k\":1}",
        };

        WsAvatarFrameJian jian = full.ToJian();

        Assert.Equal("m1", jian.id);
        Assert.True(jian.e);
        Assert.Equal(40, jian.vol);
        Assert.Equal(full.wp, jian.wp);
        Assert.Equal(full.wr, jian.wr);
        Assert.Equal(full.ws, jian.ws);
        // The pose is shared, not copied, so a later change to it shows in both frames.
        Assert.Same(pose, jian.cp);
        Assert.Equal("FF0000FF", jian.cl);
        Assert.Equal("{\"k\":1}", jian.expandjson);
        // The full frame had a model id, vr set and m at 2. The compact frame leaves them at their
        // defaults.
        Assert.Null(jian.aid);
        Assert.False(jian.vr);
        Assert.Equal((0, 0, 0, 0, 0), (jian.m, jian.p, jian.lp, jian.rp, jian.l));
    }

    [Fact]
    public void Compact_frames_are_new_each_time_and_a_muted_microphone_stays_minus_one()
    {
        var full = new WsAvatarFrame { id = "m1", vol = -1 };
        WsAvatarFrameJian a = full.ToJian(), b = full.ToJian();
        Assert.NotSame(a, b);
        // The -1 must pass through as it is, not be clamped to 0.
        Assert.Equal(-1, a.vol);
        Assert.Null(a.cp);
    }

    [Fact]
    public void Repeated_field_becomes_a_new_list_in_order()
    {
        var source = new List<int> { 3, 1, 2 };
        List<int> copy = MessageHelper.ToList(source);
        // Added after the copy, so the 9 would appear below if the list were shared.
        source.Add(9);
        Assert.Equal([3, 1, 2], copy);
        Assert.Empty(MessageHelper.ToList(Array.Empty<string>()));
    }

    /// <summary>
    /// An empty array passes through and key 0 changes nothing. With key 5A, 00 becomes 5A, FF
    /// becomes A5 and 5A becomes 00.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], 0x5A, new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 }, 0, new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x00, 0xFF, 0x5A }, 0x5A, new byte[] { 0x5A, 0xA5, 0x00 })]
    public void Scrambler_xors_every_byte_with_the_key(byte[] data, byte key, byte[] expected)
    {
        Utility.FileUtility.Encypt(key, data);
        Assert.Equal(expected, data);
    }

    [Fact]
    public void Scrambling_twice_with_one_key_restores_the_bytes()
    {
        // Covers each byte value once. The clone is needed because scrambling overwrites the array
        // it is given.
        byte[] original = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        byte[] data = (byte[])original.Clone();
        Utility.FileUtility.Encypt(0xC3, data);
        Assert.NotEqual(original, data);
        Utility.FileUtility.Encypt(0xC3, data);
        Assert.Equal(original, data);
    }
}
