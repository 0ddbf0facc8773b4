using NorvexVR.Engine;
using NorvexVR.Platform.Headset;

/// <summary>The rig's controller actions: maps "XRI LeftHand" and "XRI RightHand" bound to the headset runtime's controllers.</summary>
public static class RigInputActions
{
    public static InputActionAsset Create()
    {
        HeadsetRuntime.RegisterControllers();
        var asset = new InputActionAsset();
        AddHand(asset, "XRI RightHand", HeadsetRuntime.RightHandLayout, "A", "B");
        AddHand(asset, "XRI LeftHand", HeadsetRuntime.LeftHandLayout, "X", "Y");
        return asset;
    }

    static void AddHand(InputActionAsset asset, string mapName, string layout, string primary, string secondary)
    {
        InputActionMap map = asset.AddActionMap(mapName);
        map.AddAction(primary, InputActionType.Button, layout + "/primaryButton");
        map.AddAction(secondary, InputActionType.Button, layout + "/secondaryButton");
        // Trigger and grip are read as analog values and act as buttons past half travel.
        map.AddAction("Trigger", InputActionType.Button, layout + "/trigger");
        map.AddAction("Grib", InputActionType.Button, layout + "/grip");
        map.AddAction("Menu", InputActionType.Button, layout + "/menu");
        map.AddAction("Stick", InputActionType.Button, layout + "/thumbstickClick");
        map.AddAction("StickAxis", InputActionType.Value, layout + "/thumbstick");
    }
}
