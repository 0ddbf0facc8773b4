using NorvexVR.Engine;

/// <summary>
/// Asks to open an app by package name; the sender is the dictionary pairing each key with the value at its
/// index. A repeated key keeps its last value, a key without a value gets the empty text.
/// </summary>
public class SetVROpenAPKByPackagename : PostingAction
{
    public SharedStringArray datakey = new();
    public SharedStringArray datavalue = new();
    public SharedString packagename = new();

    public override void OnEnter()
    {
        var extras = new Dictionary<string, string>(StringComparer.Ordinal);
        var keys = datakey.Values;
        var values = datavalue.Values;
        for (int i = 0; i < keys.Count; i++)
            extras[keys[i] ?? ""] = i < values.Count ? values[i] ?? "" : "";
        SendFrom(VrDispMessageType.OpenAPKByPackagename, extras, packagename.Value);
        Finish();
    }
}
