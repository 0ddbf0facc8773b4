/*
 * Turns a voice recognition answer into a call on the shared facade, and builds the JSON text that
 * describes a placement offset.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBUnclassifiableController
{
    // A short recognition answer: JSON with "wordstext" and "stable" (a number or a text holding one).
    void OnTencentVoiceIdentifyResult(IMessage m)
    {
        // Parsing comes first, so malformed JSON, a missing member or a non-integer "stable"
        // throws before scripts hear anything.
        var answer = JObject.Parse(m.Data!.ToString()!);
        string words = answer["wordstext"]!.ToString();
        int stable = int.Parse(answer["stable"]!.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        Debug.LogError(words);
        VEVuzezo.Instance.TriggerReceiverTencentVoiceIdentifyResult(words, stable);
    }

    static string PlacementJson(Vector3 offset, bool lookForward, string? expandjson)
    {
        var c = CultureInfo.InvariantCulture;
        // Invariant culture keeps decimal points distinct from the separating commas: (1, 0.5, -2)
        // gives "(1.00, 0.50, -2.00)".
        string text = string.Format(c, "({0}, {1}, {2})", offset.x.ToString("F2", c), offset.y.ToString("F2", c), offset.z.ToString("F2", c));
        return SdkJson.Object(("offset", text), ("lookForward", lookForward), ("expandjson", expandjson));
    }
}
