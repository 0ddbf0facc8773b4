using FrameWork;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Support;

/// <summary>A headless engine per test that also puts back the start-up classes' class-wide state.</summary>
public abstract class StartupStateTest : CoreStateTest
{
    /// <summary>Replaces the host by one on the given platform and read-only folder (same data folder).</summary>
    protected void RestartOn(RuntimePlatform? platform, string? readOnlyDir = null, params string[] args)
    {
        Host.Dispose();
        EngineOptions options = EngineOptions.FromCommandLine(["--data-dir", DataDir, .. args]);
        options.Platform = platform;
        options.ReadOnlyDataDir = readOnlyDir;
        Host = new HeadlessHost(Host.FrameTime, options);
    }

    public override void Dispose()
    {
        LogUtils.CloseLog();
        InstanceSlot.Release();
        VRPublishSettingController.ResetInstanceNumber();
        VRPublishSettingController.instance = null;
        VRSetVersionController.instance = null;
        VRSetVersionController.nowAppname = null;
        VRSetVersionController.nowVersion = null;
        mStaticThings.nowAppname = null;
        mStaticThings.nowVersion = null;
        VRQualitySettingController.instance = null;
        RenderQuality.Reset();
        GameManager.instance = null;
        GUIFrameWork.Instance = null;
        AppConfigLoad.instance = null;
        AppConfigLoad.sdkConfig = "";
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }
}
