using System.Text.Json.Nodes;

namespace NorvexVR.Tools.MainServer;

/// <summary>The first data record of an update reply.</summary>
public sealed class UpdateRecord
{
    public string Version { get; set; } = "1.0.0";
    public string Id { get; set; } = "7";
    public string ScriptVersion { get; set; } = "1";
    /// <summary>Base address of the system scripts, ending in "/", or a text beginning with "none".</summary>
    public string ScriptPath { get; set; } = "none";
    public string Settings { get; set; } = "{}";
    public int CipherKind { get; set; }
    public string Cipher { get; set; } = "";
    /// <summary>Base address of the system scene bundle, ending in "/".</summary>
    public string ScenePath { get; set; } = "";
    public string SceneVersion { get; set; } = "1";
    public string? Bundle { get; set; } = "scenemain";

    public JsonObject ToJson() => new()
    {
        ["vr_version_version"] = Version,
        ["vr_updatescenes_id"] = Id,
        ["vr_updatescenes_scversion"] = ScriptVersion,
        ["vr_updatescenes_scpath"] = ScriptPath,
        ["vr_updatescenes_setting"] = Settings,
        ["vr_updatescenes_ckind"] = CipherKind.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["vr_updatescenes_crypt"] = Cipher,
        ["vr_updatescenes_path"] = ScenePath,
        ["vr_updatescenes_version"] = SceneVersion,
        ["vr_updatescenes_bundle"] = Bundle,
        ["vr_updatescenes_name"] = "system",
        ["vr_updatescenes_intro"] = "",
        ["vr_updatescenes_icon"] = null,
    };
}
