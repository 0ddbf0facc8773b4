using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>One group of a group list: its name and icon.</summary>
public class GroupSelectButtonMark : Behaviour
{
    public JToken? GroupJsd;
    public Text? GroupName;
    public RawImage? icon;
    /// <summary>The row is alive; a late icon is dropped after its destruction.</summary>
    public bool isen;

    /// <summary>Fills the row once the scripts have set <see cref="GroupJsd"/>.</summary>
    public void Init()
    {
        isen = true;
        if (IsAlive(GroupName)) GroupName!.text = GroupJsd?["vr_group_name"]?.ToString() ?? "";
        string url = IconUrl(GroupJsd?["vr_group_icon"]?.ToString() ?? "", mStaticThings.I?.now_ServerURL ?? "");
        if (url.StartsWith("http", StringComparison.Ordinal))
            ListIcons.Load(url, GroupName?.text ?? "", () => isen && IsAlive(this), icon);
    }

    protected override void OnDestroy() => isen = false;

    /// <summary>A "@" in the icon address stands for the main server: before the first "@", the server, then up to the second "@".</summary>
    public static string IconUrl(string icon, string server)
    {
        string[] parts = icon.Split('@');
        return parts.Length < 2 ? icon : parts[0] + server + parts[1];
    }
}
