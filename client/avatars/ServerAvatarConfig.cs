/// <summary>The main server's description of one avatar model.</summary>
public class ServerAvatarConfig
{
    public string? vr_avatars_id;
    public string? vr_avatars_version;
    public string? vr_avatars_path;
    public string? vr_avatars_bundle;
    public string? vr_avatars_name;
    public string? vr_avatars_intro;
    public string? vr_avatars_icon;
    public string? vr_avatars_glbkind;
    public string? vr_avatars_glb;
    /// <summary>
    /// An int that is never set reads 0, the same as a 0 that was set, while an unset string reads
    /// null.
    /// </summary>
    public int vr_avatars_ispublic;
    public int vr_avatars_gender;
    public int vr_avatars_glbv;
    public int vr_avatars_sort;
    public int vr_avatars_enabled;
    public string? create_time;
    public string? update_time;
    public string? app_id;
    public string? group_id;
    public int vr_avatars_show;
    public int is_top;
    public int is_public_recommend;
    /// <summary>
    /// Like the other fields this is a string or an int, so CopyData's shallow copy can be changed
    /// without touching its source; a list here would be shared by both.
    /// </summary>
    public string? urls;

    /// <summary>A shallow copy.</summary>
    public ServerAvatarConfig CopyData() => (ServerAvatarConfig)MemberwiseClone();
}
