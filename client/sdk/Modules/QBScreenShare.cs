using System.Globalization;
using Newtonsoft.Json;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBScreenShare
{
    const int LoggedTextLength = 200;

    /// <summary>A member's share starts or ends: the data is JSON text of the request's members; other text is logged and raises nothing.</summary>
    void OnUserShareScreenExpandEvent(IMessage m)
    {
        var text = m.Data?.ToString();
        if (ParseShareNotice(text) is not { } request)
        {
            Debug.LogWarning("UserShareScreenExpandEvent: the share notice is not a JSON object: " + Shorten(text));
            return;
        }
        VEVuzezo.Instance.TriggerUserShareScreen(request);
    }

    /// <summary>The request of a share notice text; null when the text is not a JSON object of the request's members.</summary>
    internal static UserScreenShareReqExData? ParseShareNotice(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.TrimStart()[0] != '{') return null;
        try { return JsonCodec.ToObject<UserScreenShareReqExData>(text); }
        catch (JsonException) { return null; }
    }

    /// <summary>"panel,width,height": fewer than three pieces raise nothing; a size that does not parse is 0; later pieces are ignored.</summary>
    void OnScreenShareTextureSizeChange(IMessage m)
    {
        var pieces = m.Data?.ToString()?.Split(',');
        if (pieces is null || pieces.Length < 3) return;
        VEVuzezo.Instance.TriggerShareTextureSizeChange(pieces[0], Size(pieces[1]), Size(pieces[2]));
    }

    static int Size(string piece) => int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    static string Shorten(string? text) => text is null ? "(none)" : text.Length <= LoggedTextLength ? text : text[..LoggedTextLength] + "…";
}
