using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Client.Content;

/// <summary>The cloud-drive components that scene files may name.</summary>
public static class KodSceneComponents
{
    /// <summary>Allows the drive browser, the explorer controller, the document fetchers and the password dialogs in scene files.</summary>
    public static void Register()
    {
        SceneComponentRegistry.Register<KodExplorer>();
        SceneComponentRegistry.Register<KodFilePerviewPane>();
        SceneComponentRegistry.Register<KodFilePerview>();
        SceneComponentRegistry.Register<KodExplorerVRController>();
        SceneComponentRegistry.Register<VRSDKPDFKODController>();
        SceneComponentRegistry.Register<VRSDKTXTKODController>();
        SceneComponentRegistry.Register<ChangeSelfPassWordController>();
        SceneComponentRegistry.Register<ChangeKODPassWordController>();
    }
}
