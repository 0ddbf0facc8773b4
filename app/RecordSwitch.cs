using System.Globalization;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// "--record SECONDS": once the room panel shows, presses its Record button, and Stop that many seconds later,
/// as a member would; the saved file's path then shows on the info line.
/// </summary>
public sealed class RecordSwitch : Behaviour
{
    public const string Switch = "--record";

    float seconds, since;
    int step;

    public static void PlaceFromCommandLine()
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != Switch) continue;
            if (!float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0 || s > 3600)
            {
                Debug.LogError($"{Switch} takes seconds from 0 to 3600; '{args[i + 1]}' ignored");
                return;
            }
            var so = new SceneObject("RecordSwitch");
            KeepAcrossSceneLoads(so);
            so.AddComponent<RecordSwitch>().seconds = s;
            return;
        }
    }

    protected override void Update()
    {
        since += Time.unscaledDeltaTime;
        if (step == 0 && Find("Record") is { } record)
        {
            record.onClick.Invoke();
            (step, since) = (1, 0);
        }
        else if (step == 1 && since >= seconds && Find("Stop") is { } stop)
        {
            stop.onClick.Invoke();
            step = 2;
        }
    }

    static Button? Find(string name) => FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.sceneObject.activeInHierarchy && b.interactable);
}
