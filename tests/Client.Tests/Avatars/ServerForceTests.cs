/*
 * Checks how an avatar's data record takes in frames: what the pose code does to the forced
 * visibility, which frames are remembered, and which model id wins. Compact frames enter through
 * OnFrameDataChange and full ones through InitData, and each test reads the result from the same
 * record.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Avatars;

public class ServerForceTests
{
    /// <summary>
    /// Up to 1000, negatives included, the result is NoForce. Above that the thousands digit
    /// decides: 13000 has digit 3 and hides all, just like 3000. The digit of 10500 is 0 and that
    /// of 5000 is 5, so both leave the starting value ForceHideModel.
    /// </summary>
    [Theory]
    [InlineData(999, ForceShowAvatarType.NoForce)]
    [InlineData(1000, ForceShowAvatarType.NoForce)]
    [InlineData(1001, ForceShowAvatarType.ForceShowModel)]
    [InlineData(1999, ForceShowAvatarType.ForceShowModel)]
    [InlineData(2500, ForceShowAvatarType.NoForce)]
    [InlineData(3000, ForceShowAvatarType.ForceHideAll)]
    [InlineData(4999, ForceShowAvatarType.ForceHideModel)]
    [InlineData(5000, ForceShowAvatarType.ForceHideModel)]
    [InlineData(10500, ForceShowAvatarType.ForceHideModel)]
    [InlineData(13000, ForceShowAvatarType.ForceHideAll)]
    [InlineData(-5000, ForceShowAvatarType.NoForce)]
    public void The_thousands_digit_of_p_sets_the_server_force_and_other_digits_keep_it(int p, ForceShowAvatarType expected)
    {
        var data = new CustomAvatarData { severForceAvatarShowHide = ForceShowAvatarType.ForceHideModel };
        CustomAvatarData.TrustMemberForceShow = true;
        try
        {
            data.OnFrameDataChange(new WsAvatarFrameJian { id = "a", p = p, wr = Quaternion.identity, ws = Vector3.one });
        }
        finally
        {
            // The switch is static, so it is turned off even if the call throws; otherwise later
            // tests would run with it on.
            CustomAvatarData.TrustMemberForceShow = false;
        }

        Assert.Equal(expected, data.severForceAvatarShowHide);
    }

    /// <summary>
    /// The record keeps the frame objects themselves, not copies, so a sender must not reuse one
    /// object for successive frames.
    /// </summary>
    [Fact]
    public void A_new_frame_moves_the_current_one_to_last()
    {
        var data = new CustomAvatarData();
        var first = new WsAvatarFrameJian { id = "a", wr = Quaternion.identity };
        var second = new WsAvatarFrameJian { id = "a", wr = Quaternion.identity };

        data.OnFrameDataChange(first);
        data.OnFrameDataChange(second);

        Assert.Same(second, data.curWsAvatarFrame);
        Assert.Same(first, data.lastWsAvatarFrame);
    }

    /// <summary>
    /// With blockaid set the shown model stays "default-f", while the frame's own id is still kept
    /// and can be read through GetOriginalAid. The other fields are taken over as usual.
    /// </summary>
    [Fact]
    public void A_pinned_model_id_is_not_taken_from_the_full_frame()
    {
        var data = new CustomAvatarData { aid = "default-f", blockaid = true };

        data.InitData(new WsAvatarFrame { id = "a", aid = "own", name = "Ann", sex = 0, vr = true, wr = Quaternion.identity });

        Assert.Equal(("a", "default-f", "own", "Ann", true), (data.AvatarID, data.aid, data.GetOriginalAid(), data.name, data.isvr));
    }

    /// <summary>
    /// The nested description is a separate object with equal content, so editing the copy's does
    /// not change the source.
    /// </summary>
    [Fact]
    public void A_copy_has_its_own_server_description()
    {
        var data = new CustomAvatarData { serverAvatarConfig = new ServerAvatarConfig { vr_avatars_id = "7" } };

        CustomAvatarData copy = data.CopyData(data);

        Assert.NotSame(data.serverAvatarConfig, copy.serverAvatarConfig);
        Assert.Equal("7", copy.serverAvatarConfig!.vr_avatars_id);
        Assert.Contains("\"AvatarID\"", copy.FormatAvatarData());
    }
}
