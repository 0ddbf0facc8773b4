using NorvexVR.Engine;
using QuenbySDK.Data;

namespace QuenbySDK;

public partial class QBRoomData
{
    static RoomSycnData ToSyncData(object? data)
    {
        var c = (WsCChangeInfo)data!;
        return new RoomSycnData { a = c.a, b = c.b, c = c.c, d = c.d, e = c.e, f = c.f, g = c.g };
    }

    /// <summary>
    /// Asks the room for the saved data of <paramref name="key"/> (everything for an empty key) and calls
    /// <paramref name="receiveCallback"/> once, with the first answer that holds only that key (or key_null);
    /// an empty key takes the next answer of any kind. The callback is subscribed before the request goes
    /// out, so an answer delivered at once is caught.
    /// </summary>
    public static void RequestRoomSavedData(string? key, Action<Dictionary<string, string>?>? receiveCallback, float delay)
    {
        if (receiveCallback is not null) new PendingRequest(key, receiveCallback).Subscribe();
        MessageDispatcher.Post(nameof(WsMessageType.SendGetData), null, new VRSaveRoomData { key = key }, delay);
    }

    sealed class PendingRequest(string? key, Action<Dictionary<string, string>?> receiveCallback)
    {
        Action<Dictionary<string, string>?>? tempcall;

        public void Subscribe()
        {
            tempcall = OnAnswer;
            VEVuzezo.Instance.OnEventReceiveRoomSavedData += tempcall;
        }

        void OnAnswer(Dictionary<string, string>? dic)
        {
            if (!string.IsNullOrEmpty(key))
            {
                if (dic is null || dic.Count != 1) return;
                var only = dic.Keys.First();
                if (only != key && only != key + "_null") return;
            }
            // Unsubscribed before the call: a callback that throws is not called again by later answers.
            VEVuzezo.Instance.OnEventReceiveRoomSavedData -= tempcall;
            receiveCallback(dic);
        }
    }
}
