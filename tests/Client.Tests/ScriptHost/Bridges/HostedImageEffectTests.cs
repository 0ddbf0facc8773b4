/*
 * Runs an image effect written as a hosted system script on a camera, and checks the inverted
 * picture and the number of frames the script counted.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class HostedImageEffectTests(ITestOutputHelper output) : ImageEffectTest(output)
{
    [RenderFact]
    public void A_system_script_on_the_camera_inverts_its_picture_through_its_hosting_component()
    {
        WithHost(host =>
        {
            // ILManager.assembly is static and would carry over into later tests, so it is cleared
            // even when an assertion throws.
            try
            {
                new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
                var cam = Scene();
                var hosting = cam.sceneObject.AddComponent<GeneralScriptBehaviour>();
                hosting.ScriptClassName = "HotFix_Project.InvertImage";
                var script = hosting.HFClass!;
                var p = Shot(host, name: "hosted");
                Assert.True(Cyan(Centre(p)) && InvertedBackground(Corner(p)), $"{Centre(p)} {Corner(p)}");
                // Frames belongs to a type in the loaded assembly, so it is read by reflection.
                Assert.Equal(2, (int)script.GetType().GetField("Frames")!.GetValue(script)!);
            }
            finally { ILManager.assembly = null; }
        });
    }
}
