/*
 * Posts a state request to the media player and hands the answer to a one-time handler on the
 * shared VEVuzezo event; separately builds the url-and-loop JSON text.
 */
using Newtonsoft.Json;
using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBMusicVedio
{
    /// <summary>Asks the room's media player for its state; the callback gets the very next report, whoever caused it.</summary>
    public static void RequestMusicVedioInfo(Action<string?>? receiveCallback, float delay)
    {
        // Without a callback nothing is subscribed, yet the request is still posted.
        if (receiveCallback is not null)
        {
            Action<string?>? tempcall = null;
            tempcall = info =>
            {
                // Leaves before the callback runs, so one that throws is not called again by later
                // reports.
                VEVuzezo.Instance.OnEventReceiveMusicVedioInfo -= tempcall;
                receiveCallback(info);
            };
            // Subscribed before the post, so an answer raised inside it is caught.
            VEVuzezo.Instance.OnEventReceiveMusicVedioInfo += tempcall;
        }
        MessageDispatcher.Post("Req_AgoraMediaPlayerInfo", null, null, delay);
    }

    // {"url":…,"loop":…}, compact, members in this order
    static string PlayJson(string? url, bool loop)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("url");
            // A null url is written as JSON null: {"url":null,"loop":true}.
            w.WriteValue(url);
            w.WritePropertyName("loop");
            w.WriteValue(loop);
            w.WriteEndObject();
        }
        return text.ToString();
    }
}
