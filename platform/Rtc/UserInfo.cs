namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class UserInfo
{
    public uint uid;
    public string userAccount = "";
}
