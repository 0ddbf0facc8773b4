using NorvexVR.Engine;

namespace NorvexVR.Tests.Voice;

public sealed class MemberVoiceSourceTests : CoreStateTest
{
    [Fact]
    public void AMembersVoicePlaysAtItsHeadLouderWhenNearer()
    {
        var things = NewStaticThings();
        things.mAvatarID = "me";
        things.nowRoomVoiceRange = 20;
        var manager = new SceneObject("Avatars").AddComponent<AvatarManager>();
        Host.Step();
        var near = MemberDriver("near", "a", 0, 2f);
        var far = MemberDriver("far", "a", 0, 15f);
        manager.allAvatarDriver["near"] = near;
        manager.allAvatarDriver["far"] = far;
        near.avatarData.curWsAvatarFrame = new WsAvatarFrameJian { id = "near", vol = 50 };
        far.avatarData.curWsAvatarFrame = new WsAvatarFrameJian { id = "far", vol = 50 };
        near.avatarData.distanceToMe = 2f;
        far.avatarData.distanceToMe = 15f;

        var a = MemberVoiceSources.For(new WsVoiceFrame { id = "near" })!;
        var b = MemberVoiceSources.For(new WsVoiceFrame { id = "far" })!;

        Assert.Equal(1f, a.volume, 3);
        Assert.Equal(0.41f, b.volume, 3);
        Assert.True(a.volume > b.volume);
        Assert.Equal(1f, a.spatialBlend);
        Assert.Equal(near.transform.position + MemberVoiceSources.HeadHeight, a.transform.position);
        Assert.Same(a, MemberVoiceSources.For(new WsVoiceFrame { id = "near" }));
        Assert.Null(MemberVoiceSources.For(new WsVoiceFrame { id = "me" }));
        Assert.Null(MemberVoiceSources.For(new WsVoiceFrame { id = "nobody" }));
    }
}
