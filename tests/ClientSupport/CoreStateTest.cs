using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>A headless engine per test; puts the global state's class-wide fields back afterwards.</summary>
public abstract class CoreStateTest : EngineTest
{
    protected static mStaticThings NewStaticThings() => new SceneObject("mStaticThings").AddComponent<mStaticThings>();

    public override void Dispose()
    {
        mStaticThings.instance = null;
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        mStaticThings.AllActiveAvatarList.Clear();
        mStaticThings.DynClientAvatarsDic.Clear();
        AppConfigLoad.aPPConfigs = new APPConfigs();
        TemplateLoadManager.instanse = null;
        base.Dispose();
    }
}
