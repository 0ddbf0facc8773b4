using NorvexVR.Engine;

namespace QuenbySDK.Data;

/// <summary>The signed-in user, handed to scripts with the login event.</summary>
public class LoginData
{
    public string? vr_user_id;
    public string? vr_user_name;
    public string? vr_user_nickname;
    public int vr_user_sex;
    public string? vr_user_phone;
    public string? vr_user_country;
}

/// <summary>Seven free texts of a room-sync change; the script-side twin of <see cref="WsCChangeInfo"/>.</summary>
public class RoomSycnData
{
    public string? a;
    public string? b;
    public string? c;
    public string? d;
    public string? e;
    public string? f;
    public string? g;
}

/// <summary>The script-facing copy of one response of the HTTP wrapper.</summary>
public class WebResponseData : IDisposable
{
    public string? Url = "";
    public bool IsDone;
    public float DownloadProgress;
    public string? Error;
    public string? sign;
    public string? localpath;
    public Texture2D? img;

    /// <summary>Forgets the local path; everything else stays.</summary>
    public void Dispose() => localpath = null;
}

/// <summary>Result callback of the SDK's web operations.</summary>
public delegate void SDKWebResponseCallback(WebResponseData data);
