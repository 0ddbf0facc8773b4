/// <summary>One version of a scene with its script library.</summary>
public class SceneVersionData
{
    public string? id { get; set; }
    public string? vr_scenes_version { get; set; }
    public int type_num { get; set; }
    public int prog_type { get; set; }
    /// <summary>
    /// A plain int starts at 0, so an unset value cannot be told from a real 0; dll_version and
    /// scenes_version behave the same.
    /// </summary>
    public int pdb_version { get; set; }
    public string? pdb_url { get; set; }
    /// <summary>
    /// Kept as text like the other times here, so the record neither parses nor checks a date
    /// format.
    /// </summary>
    public string? pdb_time { get; set; }
    public int dll_version { get; set; }
    public string? dll_url { get; set; }
    public string? dll_time { get; set; }
    public int scenes_version { get; set; }
    public string? vr_scenes_id { get; set; }
    public string? create_at { get; set; }
    public string? update_at { get; set; }
    public int _version { get; set; }
    public string? notes { get; set; }
    public string? changed_by { get; set; }
    public string? json_url { get; set; }
    /// <summary>
    /// Text rather than a bool, so readers compare strings; null means it was not set.
    /// </summary>
    public string? is_del { get; set; }
    public int vr_scenes_type { get; set; }
    public string? vr_scenes_typestr { get; set; }
}
