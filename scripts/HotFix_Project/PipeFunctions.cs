using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>The script side of the message pipe: the data keys and the functions the client calls by name.</summary>
public static class PipeFunctions
{
    static readonly Dictionary<string, object?> data = new();

    /// <summary>Puts a value the client may read under <paramref name="key"/>.</summary>
    public static void Set(string key, object? value) => data[key] = value;

    public static void Install(HotfixMessagePipe pipe)
    {
        data["user_identity"] = 3;
        // the cloud drive is offered, and it is the built-in drive
        data["KodEnable"] = true;
        data["nowfilekind"] = "1";
        pipe.GetDataFun = key => data.TryGetValue(key, out var v) ? v : null;
        pipe.SetDataFun = (key, value) => data[key] = value;
        pipe.CallFunction = Call;
    }

    static object? Call(string name, object?[]? args)
    {
        switch (name)
        {
            case "GetRoomConnectParamters":
                return ConnectParameters();
            case "GetCacheFileLocalPathRoot":
                return Application.persistentDataPath;
            case "CountArguments":
                return args is null ? "none" : args.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The room is gone or refused us, or the user is logged out of it: back to the home menu.
            case "ExitRoom":
            case "DisConnectWSRoomSocket":
                RoomFlow.Leave();
                return null;
            // A cloud-render host's login set the room fields: enter that room.
            case "ConnectWSRoomSocket":
                RoomFlow.EnterFromState();
                return null;
            // The panel switches of a cloud-render host: the viewer's page has its own login and room list.
            case "SetLoginPanelVisible":
            case "SetChannelPanelVisible":
                HomeMenu.HomePanelHidden = !(args is [true, ..]);
                HomeMenu.Instance?.Refresh();
                return null;
            case "SetRoomInPanelVisible":
                HomeMenu.RoomPanelHidden = !(args is [true, ..]);
                HomeMenu.Instance?.Refresh();
                return null;
            case "SetSystemUIMaskVisible":
                // the click mask of the host covers the picture; the menu has no mask of its own
                return null;
            case "SocketConnectTimeOut":
                InfoController.Show(SystemTexts.Get("ConnectFailed"), InfoColor.red, 4f);
                return null;
            case "ReconnectWsRoomSocket":
                if (RoomFlow.Current is { } room)
                {
                    RoomFlow.Leave();
                    RoomFlow.Enter(room, null);
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The room link's query after the transport: the own id and name, escaped.</summary>
    public static string ConnectParameters()
    {
        var state = mStaticThings.I;
        return "&id=" + Uri.EscapeDataString(state?.mAvatarID ?? "") + "&name=" + Uri.EscapeDataString(state?.mNickName ?? "");
    }
}
