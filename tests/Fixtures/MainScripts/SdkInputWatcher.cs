using NorvexVR.Engine;
using QuenbySDK;

namespace HotFix_Project;

/// <summary>A system script that follows the left stick and the own teleports through the facade.</summary>
public sealed class SdkInputWatcher
{
    public readonly List<Vector2> Stick = [];
    public readonly List<WsTeleportInfo?> Teleports = [];
    public readonly List<string?> Places = [];

    public SdkInputWatcher()
    {
        var sdk = VEVuzezo.Instance;
        sdk.OnEventVrLeftStickAxis += Stick.Add;
        sdk.OnEventAvatarTeleportTo += Teleports.Add;
        sdk.OnEventSelfPlaceTo += Places.Add;
    }
}
