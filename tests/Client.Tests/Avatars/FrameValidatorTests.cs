/*
 * Checks the gate that incoming avatar frames go through before they are used. Frame builds a
 * peer's frame that is acceptable but needs repair, and each test spoils or alters it and passes
 * it to the validator. Non-finite numbers make the whole frame refused, while finite but unusable
 * rotations and scales are corrected in the frame object itself.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Avatars;

public class FrameValidatorTests
{
    /// <summary>
    /// The rotations are deliberately not unit length: one has to be scaled down, one is all zero
    /// and one is a stretched identity.
    /// </summary>
    static WsAvatarFrameJian Frame() => new()
    {
        id = "peer",
        wp = new Vector3(1f, 0f, 2f),
        wr = new Quaternion(0f, 2f, 0f, 2f),
        ws = Vector3.one,
        cp = new PoseFrameJian { hp = new Vector3(0f, 1.6f, 0f), hr = default, hlr = new Quaternion(0f, 0f, 0f, 3f), hrr = Quaternion.identity },
    };

    /// <summary>
    /// Each entry spoils one field of an otherwise acceptable frame, so a failure points to the
    /// field that is not checked.
    /// </summary>
    public static TheoryData<string, Action<WsAvatarFrameJian>> Poisoned => new()
    {
        { "position NaN", f => f.wp = new Vector3(float.NaN, 0f, 0f) },
        { "rotation infinity", f => f.wr = new Quaternion(0f, float.PositiveInfinity, 0f, 1f) },
        { "scale NaN", f => f.ws = new Vector3(1f, float.NaN, 1f) },
        { "head NaN", f => f.cp!.hp = new Vector3(0f, float.NaN, 0f) },
        { "hand rotation NaN", f => f.cp!.hrr = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "left hand -infinity", f => f.cp!.hlp = new Vector3(float.NegativeInfinity, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Poisoned))]
    public void A_frame_with_a_non_finite_number_is_refused_and_the_last_frame_stays(string what, Action<WsAvatarFrameJian> poison)
    {
        var data = new CustomAvatarData();
        WsAvatarFrameJian good = Frame();
        data.OnFrameDataChange(good);
        WsAvatarFrameJian bad = Frame();
        poison(bad);

        Assert.False(AvatarFrameValidator.Sanitize(bad), what);
        // The avatar data refuses the frame as well, so the good one stays current.
        data.OnFrameDataChange(bad);

        Assert.Same(good, data.curWsAvatarFrame);
    }

    /// <summary>
    /// The rotation (0, 2, 0, 2) has length 2.83 and becomes 0.7071 in y and w. Each scale axis is
    /// clamped separately to 0.01 to 100, so 0 and -3 both become 0.01 and 1000 becomes 100.
    /// </summary>
    [Fact]
    public void Rotations_are_normalised_a_zero_one_becomes_identity_and_scale_is_clamped()
    {
        WsAvatarFrameJian f = Frame();
        f.ws = new Vector3(0f, 1000f, -3f);

        Assert.True(AvatarFrameValidator.Sanitize(f));

        Assert.Equal(new Quaternion(0f, 0.70710677f, 0f, 0.70710677f), f.wr);
        Assert.Equal(Quaternion.identity, f.cp!.hr);
        Assert.Equal(Quaternion.identity, f.cp.hlr);
        Assert.Equal(new Vector3(0.01f, 100f, 0.01f), f.ws);
        Assert.Equal(new Vector3(1f, 0f, 2f), f.wp);
    }

    [Fact]
    public void Full_frames_are_checked_the_same_way()
    {
        var full = new WsAvatarFrame { id = "peer", wr = default, ws = new Vector3(500f, 1f, 1f) };
        Assert.True(AvatarFrameValidator.Sanitize(full));
        Assert.Equal((Quaternion.identity, new Vector3(100f, 1f, 1f)), (full.wr, full.ws));

        full.wp = new Vector3(0f, float.NaN, 0f);
        Assert.False(AvatarFrameValidator.Sanitize(full));
        // The cast picks the overload for full frames; null is refused and does not throw.
        Assert.False(AvatarFrameValidator.Sanitize((WsAvatarFrame?)null));
    }
}
