using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>A headless engine per test; puts the global state's class-wide fields back afterwards.</summary>
public abstract class CoreStateTest : EngineTest
{
    protected static mStaticThings NewStaticThings() => new SceneObject("mStaticThings").AddComponent<mStaticThings>();

    /// <summary>A driver made by hand, started, with its own evaluation and loading turned off.</summary>
    protected CustomAvatarDriver StillDriver(WsAvatarFrame frame)
    {
        var so = new SceneObject(frame.id!);
        so.AddComponent<CustomAvatarConfiger>();
        CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
        driver.avatarData.InitData(frame);
        Host.Step();
        driver.checkAvatarModelShow = null;
        driver.checkNeedLoadModel = null;
        return driver;
    }

    /// <summary>A member's still driver named <paramref name="name"/> at the origin, <paramref name="distance"/> from the own user.</summary>
    protected CustomAvatarDriver MemberDriver(string name, string aid, int sex, float distance)
    {
        var driver = StillDriver(new WsAvatarFrame
        {
            id = name, name = name, aid = aid, sex = sex, ae = true,
            wp = Vector3.zero, wr = Quaternion.identity, ws = Vector3.one,
        });
        driver.avatarData.distanceToMe = distance;
        return driver;
    }

    public override void Dispose()
    {
        mStaticThings.instance = null;
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        mStaticThings.AllActiveAvatarList.Clear();
        mStaticThings.DynClientAvatarsDic.Clear();
        AppConfigLoad.aPPConfigs = new APPConfigs();
        TemplateLoadManager.instanse = null;
        NorvexVR.Client.Avatars.AvatarModelFailures.ResetRun();
        base.Dispose();
    }
}
