using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>
/// A headless engine stepped at 50 frames a second with the own rig at the origin (camera at head height) and
/// the avatar manager installed as the room's avatar registry.
/// </summary>
public abstract class AvatarTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly Transform Rig, Camera;
    protected readonly DefaultAvatarView View = new();
    protected AvatarManager Manager = null!;

    protected AvatarTest()
    {
        Host.FrameTime = 0.02f;
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Things.WsAvatarIsReady = true;
        Rig = new SceneObject("VRROOT").transform;
        Camera = new SceneObject("Camera").transform;
        Camera.SetParent(Rig, false);
        Camera.localPosition = new Vector3(0f, 1.6f, 0f);
        Things.MainVRROOT = Rig;
        Things.Maincamera = Camera;
        View.Body = Rig;
        AvatarServices.View = View;
    }

    /// <summary>Bodies and root hook of the stand-in: one simple figure per member, the root placed at each frame.</summary>
    protected static void UsePlaceholderBodies()
    {
        var placeholder = new PlaceholderAvatarModels();
        AvatarServices.Bodies = placeholder;
        AvatarServices.Actions = placeholder;
    }

    protected void StartManager()
    {
        Manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        Host.Step();
    }

    protected static WsAvatarFrame Member(string id, float x, float z = 0f, int sex = 0, string? aid = null, bool ae = true) => new()
    {
        id = id,
        name = "name-" + id,
        aid = aid ?? "model-" + id,
        sex = sex,
        ae = ae,
        wp = new Vector3(x, 0f, z),
        wr = Quaternion.identity,
        ws = Vector3.one,
    };

    protected static WsAvatarFrameJian Pose(string id, float x, float z = 0f, int vol = 0) => new()
    {
        id = id,
        vol = vol,
        wp = new Vector3(x, 0f, z),
        wr = Quaternion.identity,
        ws = Vector3.one,
        cp = new PoseFrameJian { hp = new Vector3(0f, 1.6f, 0f), hr = Quaternion.identity, hlr = Quaternion.identity, hrr = Quaternion.identity },
    };

    /// <summary>The member joins the room as the room link announces it.</summary>
    protected static void Announce(WsAvatarFrame frame)
    {
        mStaticThings.AllStaticAvatarsDic[frame.id!] = frame;
        MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, frame);
    }

    protected void StepFrames(int n)
    {
        for (int i = 0; i < n; i++)
            Host.Step();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="max"/> frames.</summary>
    protected int StepUntil(Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition())
                return i;
            Host.Step();
        }
        Assert.Fail("the condition did not hold within " + max + " frames");
        return max;
    }

    protected void StepSeconds(float seconds) => StepFrames((int)MathF.Round(seconds / Host.FrameTime));

    public override void Dispose()
    {
        AvatarServices.Reset();
        RoomServices.Avatars = new RoomAvatars();
        AvatarManager.instance = null;
        CustomAvatarData.TrustMemberForceShow = false;
        base.Dispose();
    }
}
