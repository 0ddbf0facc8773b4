/*
 * Runs the app's first scene on an Android platform setting, clicks at fixed screen points and
 * checks the stored preferences, the visible page and the quit request. Launch puts the files, the
 * language and the scripted mouse in place before it loads the scene, because the scene has
 * already run three frames when it returns. Click then steps the host itself, so a test sees the
 * result straight after the call. Points are offsets from the screen centre (640, 360), with y
 * growing upwards.
 */
using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.UI;

/// <summary>The first scene's agreement page worked with a scripted mouse on a phone platform (1280 × 720 screen).</summary>
public class AgreementPanelTests : StartupStateTest
{
    readonly FakeInputSource mouse = new();
    /// <summary>
    /// Raised by the handler that Launch adds, for the start scene only, so loading the first scene
    /// does not count.
    /// </summary>
    int startLoads;

    AgreementController Launch(int? storedLanguage = null)
    {
        string dir = Path.Combine(DataDir, "readonly");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));
        File.WriteAllText(Path.Combine(dir, "SDKLoginConfig.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "Config", "APPConfig.json"), "{}");
        RestartOn(RuntimePlatform.Android, dir);
        // Written before the scene loads; null writes nothing, so a test can begin without a
        // stored language.
        if (storedLanguage is { } language) Prefs.SetInt("NowLanguageType", language);
        NorvexVR.Engine.Input.source = mouse;
        Scenes.sceneLoaded += (scene, _) => { if (scene.name == BuiltInScenes.Start) startLoads++; };
        BuiltInScenes.Register();
        Scenes.LoadScene(BuiltInScenes.First);
        Host.Step(3);
        return EngineObject.FindObjectOfType<AgreementController>()!;
    }

    void Click(float x, float y)
    {
        // Move, press and release get a frame apiece: the pointer is in place before the press,
        // and the press is seen before the release.
        mouse.MoveMouse(new Vector2(x, y));
        Host.Step();
        mouse.PressMouse();
        Host.Step();
        mouse.ReleaseMouse();
        Host.Step();
    }

    [Fact]
    public void Clicking_agree_on_the_Chinese_page_stores_the_agreement_and_opens_the_start_scene()
    {
        var agreement = Launch(storedLanguage: 1);
        Assert.True(agreement.agreementPanel!.activeSelf);
        Assert.True(agreement.Parts_CH!.activeSelf);
        Click(640 - 150, 360 - 250);
        Host.Step(5);
        Assert.Equal("true", Prefs.GetString("agreement"));
        Assert.Equal(1, startLoads);
    }

    [Fact]
    public void Choosing_English_in_the_dropdown_shows_the_English_page_whose_refuse_quits()
    {
        var agreement = Launch();
        Click(640 + 330, 360 + 260);      // open the language list
        Click(640 + 330, 360 + 260 - 40); // its first entry: English
        Assert.True(agreement.Parts_EN!.activeSelf);
        Assert.False(agreement.Parts_CH!.activeSelf);
        Assert.Equal(0, Prefs.GetInt("NowLanguageType"));
        Assert.Equal(8000f, agreement.content!.sceneObject.GetComponent<RectTransform>()!.rect.height);
        Click(640 + 150, 360 - 250);
        Assert.True(Application.isQuitRequested);
        Assert.False(Prefs.HasKey("agreement"));
    }
}
