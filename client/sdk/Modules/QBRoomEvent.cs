using System.Globalization;
using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBRoomEvent
{
    /// <summary>
    /// Shows <paramref name="Info"/> on the info line for <paramref name="showtime"/> seconds in the colour
    /// <paramref name="infocolor"/> (an <see cref="InfoColor"/> number): here only, or with
    /// <paramref name="sync"/> for the whole room. Nothing happens before the global state exists.
    /// </summary>
    public static void ShowRoomMarqueeLog(string? Info, int infocolor, float showtime, bool sync, float delay)
    {
        var state = mStaticThings.I;
        if (state is null) return;
        var info = new WsChangeInfo
        {
            id = state.mAvatarID,
            name = "InfoLog",
            a = Info,
            b = ((InfoColor)infocolor).ToString(),
            c = showtime.ToString(CultureInfo.InvariantCulture),
        };
        MessageDispatcher.Post(sync ? nameof(VrDispMessageType.SendAllInfolog) : nameof(VrDispMessageType.SendInfolog), null, info, delay);
    }

    // Full-precision invariant texts that ExtralUtils.ToVector3 and ToQuaternion read back.
    static Dictionary<string, string> PoseTexts(Vector3 position, Quaternion rotation, Vector3 scale) => new()
    {
        ["recodePos"] = position.ToString("R", CultureInfo.InvariantCulture),
        ["RecodeRot"] = rotation.ToString("R", CultureInfo.InvariantCulture),
        ["RecodeScale"] = scale.ToString("R", CultureInfo.InvariantCulture),
    };
}
