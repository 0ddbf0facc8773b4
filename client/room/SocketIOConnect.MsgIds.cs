using System.Buffers.Binary;
using Com.Message;
using NorvexVR.Engine;

/// <summary>The room link: its static message-id table, byte order and payload scrambling.</summary>
public partial class SocketIOConnect
{
    private static readonly object msgIdLock = new();

    /// <summary>Message class name (as <c>C_WS_AVATAR</c>) to <c>MessageID</c> value, read by every send.</summary>
    public static Dictionary<string, int> MsgIdMaps = new();

    /// <summary>The type byte of every room frame.</summary>
    public static byte[] msgType = [RoomFrameType];

    private const byte RoomFrameType = NorvexVR.Client.Room.RoomFrame.FrameType;

    static SocketIOConnect() => InitMsgIdMaps();

    /// <summary>Enumerator name to class name: "_" before every capital but the first, then all in capitals (<c>CWsAvatar</c> → <c>C_WS_AVATAR</c>).</summary>
    public static string ConvertMsgName(string name)
    {
        // An enum's own backing field, met when its fields are listed, names no class.
        if (name == "value__")
            return "";
        var text = new System.Text.StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && c >= 'A' && c <= 'Z')
                text.Append('_');
            text.Append(c);
        }
        return text.ToString().ToUpperInvariant();
    }

    /// <summary>Empties <see cref="MsgIdMaps"/> and enters every <c>MessageID</c> under its converted name.</summary>
    public static void InitMsgIdMaps()
    {
        lock (msgIdLock)
        {
            MsgIdMaps.Clear();
            foreach (MessageEnum.Types.MessageID id in Enum.GetValues<MessageEnum.Types.MessageID>())
                MsgIdMaps[ConvertMsgName(id.ToString())] = (int)id;
        }
    }

    /// <summary>The id of a message class name; logs an error and gives 0 when the name has none.</summary>
    public static int GetMsgId(string name)
    {
        if (TryGetMsgId(name, out int id))
            return id;
        LogNoMsgId(name);
        return 0;
    }

    /// <summary>Enters or replaces one class name's id.</summary>
    public static void AddMsgId(string name, int id)
    {
        lock (msgIdLock)
            MsgIdMaps[name] = id;
    }

    /// <summary>The 32-bit value, most significant byte first.</summary>
    public static byte[] getBigEndianBytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>Scrambles a payload in place and returns the same array.</summary>
    public static byte[] encryptForDis(byte[] payload)
    {
        NorvexVR.Client.Room.RoomScrambler.Scramble(payload);
        return payload;
    }

    /// <summary>Unscrambles a payload in place and returns the same array.</summary>
    public static byte[] decryptForDis(byte[] payload)
    {
        NorvexVR.Client.Room.RoomScrambler.Unscramble(payload);
        return payload;
    }

    internal static bool TryGetMsgId(string name, out int id)
    {
        lock (msgIdLock)
            return MsgIdMaps.TryGetValue(name, out id);
    }

    internal static void LogNoMsgId(string name) => Debug.LogError("GetMsgId error " + name + ", no msg id");
}
