/*
 * Fills one avatar list entry from a JSON row, which must be set before Init runs. Init writes the
 * name at once, while the icon arrives through two callbacks: the file cache yields a local file,
 * then that file is loaded as a picture. A row without an id, an unusable address or a failed step
 * falls back to the default icon.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>One entry of an avatar list: the avatar's name and its icon, fetched through the file cache.</summary>
public class VRAvatarButtonMark : Behaviour
{
    public JObject? lavatar;
    public RawImage? icon;
    public Texture? defalticon;
    public Text? avatarname;
    public SceneObject? selectmark;
    public string? aid;
    /// <summary>
    /// True from Init until OnDestroy; both icon callbacks test it, since they can arrive after the
    /// entry is destroyed.
    /// </summary>
    public bool isen;

    /// <summary>Fills the entry from <see cref="lavatar"/>.</summary>
    public void Init()
    {
        isen = true;
        JToken? id = lavatar?["vr_avatars_id"];
        if (id is null || id.Type == JTokenType.Null)
        {
            ShowIcon(defalticon);
            SetName(LanguageDataBase.GetLanguageString("VRController_Avatar", "VRAvatarButtonMark_0"));
            return;
        }
        string name = Text(lavatar!["vr_avatars_name"]);
        SetName(name);
        string address = IconAddress(Text(lavatar["vr_avatars_icon"]), mStaticThings.I?.now_ServerURL);
        // Tested after the server is inserted: with a null server, "@/a.png" becomes "/a.png" and
        // gets the default icon.
        if (!address.StartsWith("http", StringComparison.Ordinal))
        {
            ShowIcon(defalticon);
            return;
        }
        // The name is part of the key, so two avatars sharing an icon address but not a name get
        // separate keys.
        string key = VRUtils.GetMD5(address + name);
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(key))
            return;
        LocalFileCache.GetLocalPath(address, name, key, file =>
        {
            if (!string.IsNullOrEmpty(file.Error))
            {
                if (isen)
                    ShowIcon(defalticon);
                return;
            }
            WebRequest.GetImg("File://" + file.localpath, picture =>
            {
                if (!isen)
                    return;
                ShowIcon(string.IsNullOrEmpty(picture.Error) && picture.img is not null ? picture.img : defalticon);
            });
        });
    }

    /// <summary>An address "a@b" becomes a + the main server address + b; further pieces are dropped.</summary>
    public static string IconAddress(string address, string? server)
    {
        if (!address.Contains('@', StringComparison.Ordinal))
            return address;
        string[] pieces = address.Split('@');
        return pieces[0] + server + pieces[1];
    }

    protected override void OnDestroy() => isen = false;

    /// <summary>
    /// Missing and JSON null values both become "", which as an icon address leads to the default
    /// icon.
    /// </summary>
    static string Text(JToken? token) => token is null || token.Type == JTokenType.Null ? "" : token.ToString();

    void SetName(string text)
    {
        if (avatarname is not null && IsAlive(avatarname))
            avatarname.text = text;
    }

    /// <summary>
    /// A non-null reference may point to a destroyed engine object, hence the second test.
    /// </summary>
    void ShowIcon(Texture? texture)
    {
        if (icon is not null && IsAlive(icon))
            icon.texture = texture;
    }
}
