/*
 * Covers where members' voices are heard from and where the listener stands.
 * `MemberVoiceSources.For` maps a voice frame's id to an audio source at that member's head, with
 * a volume that depends on distance, and `OwnEars` moves the audio listener with the main camera.
 */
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
        // Both members get the same `vol`, so the volumes can differ only through distance.
        near.avatarData.curWsAvatarFrame = new WsAvatarFrameJian { id = "near", vol = 50 };
        far.avatarData.curWsAvatarFrame = new WsAvatarFrameJian { id = "far", vol = 50 };
        // No host step follows, so `For` reads exactly these distances. Within a range of 20, 2
        // gives full volume and 15 gives about 0.41.
        near.avatarData.distanceToMe = 2f;
        far.avatarData.distanceToMe = 15f;

        var a = MemberVoiceSources.For(new WsVoiceFrame { id = "near" })!;
        var b = MemberVoiceSources.For(new WsVoiceFrame { id = "far" })!;

        Assert.Equal(1f, a.volume, 3);
        Assert.Equal(0.41f, b.volume, 3);
        Assert.True(a.volume > b.volume);
        Assert.Equal(1f, a.spatialBlend);
        Assert.Equal(near.transform.position + MemberVoiceSources.HeadHeight, a.transform.position);
        // A second frame from the same member must reuse its source; the own id and an unknown id
        // yield null, so callers have to expect null.
        Assert.Same(a, MemberVoiceSources.For(new WsVoiceFrame { id = "near" }));
        Assert.Null(MemberVoiceSources.For(new WsVoiceFrame { id = "me" }));
        Assert.Null(MemberVoiceSources.For(new WsVoiceFrame { id = "nobody" }));
    }

    [Fact]
    public void The_ears_follow_the_own_head()
    {
        var things = NewStaticThings();
        things.Maincamera = new SceneObject("Head").transform;
        things.Maincamera.position = new Vector3(3f, 1.6f, -2f);
        things.Maincamera.rotation = Quaternion.Euler(0f, 90f, 0f);
        var ears = new SceneObject("OwnEars").AddComponent<OwnEars>();
        Host.Step();

        Assert.NotNull(ears.sceneObject.GetComponent<AudioListener>());
        Assert.Equal(new Vector3(3f, 1.6f, -2f), ears.transform.position);
        Assert.True(Quaternion.Angle(things.Maincamera.rotation, ears.transform.rotation) < 0.01f);
        // Moving the camera after the first step shows that the ears follow on later steps too,
        // not just at the start.
        things.Maincamera.position = new Vector3(-1f, 1.6f, 4f);
        Host.Step();
        Assert.Equal(new Vector3(-1f, 1.6f, 4f), ears.transform.position);
    }
}
