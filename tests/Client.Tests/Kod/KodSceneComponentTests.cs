/*
 * Checks that component names written in scene files resolve to the drive's own types once they
 * are registered.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

public class KodSceneComponentTests
{
    [Theory]
    [InlineData("KodFilePerview", typeof(KodFilePerview))]
    [InlineData("KodExplorerVRController", typeof(KodExplorerVRController))]
    [InlineData("ChangeKODPassWordController", typeof(ChangeKODPassWordController))]
    public void Scene_files_may_name_the_drive_components(string name, Type type)
    {
        // Registering twice must be harmless: the second call may neither throw nor change what a
        // name resolves to.
        NorvexVR.Client.Content.KodSceneComponents.Register();
        NorvexVR.Client.Content.KodSceneComponents.Register();
        Assert.Equal(type, SceneComponentRegistry.Resolve(name));
    }
}
