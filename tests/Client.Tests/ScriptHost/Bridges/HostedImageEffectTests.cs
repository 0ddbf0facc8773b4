using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class HostedImageEffectTests(ITestOutputHelper output) : RenderTest(output)
{
    static bool Cyan((byte R, byte G, byte B) c) => c.R < 70 && c.G > 180 && c.B > 180;
    static bool InvertedBackground((byte R, byte G, byte B) c) => c.R > 230 && c.G > 230 && c.B < 80;

    static (byte R, byte G, byte B) Centre(Picture p) => p[p.Width / 2, p.Height / 2];
    static (byte R, byte G, byte B) Corner(Picture p) => p[3, 3];

    Camera Scene()
    {
        var cam = AddCamera(new Vector3(0f, 0f, -4f), Vector3.zero, new Color(0f, 0f, 0.8f));
        AddShape(PrimitiveType.Cube, Vector3.zero, new Color(0.86f, 0.16f, 0.16f), lit: false);
        return cam;
    }

    [Fact]
    public void A_system_script_on_the_camera_inverts_its_picture_through_its_hosting_component()
    {
        if (!CanRender()) return;
        WithHost(host =>
        {
            try
            {
                new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
                var cam = Scene();
                var hosting = cam.sceneObject.AddComponent<GeneralScriptBehaviour>();
                hosting.ScriptClassName = "HotFix_Project.InvertImage";
                var script = hosting.HFClass!;
                var p = Shot(host, name: "hosted");
                Assert.True(Cyan(Centre(p)) && InvertedBackground(Corner(p)), $"{Centre(p)} {Corner(p)}");
                Assert.Equal(2, (int)script.GetType().GetField("Frames")!.GetValue(script)!);
            }
            finally { ILManager.assembly = null; }
        });
    }
}
