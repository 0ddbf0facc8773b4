/// <summary>Members' frames and microphone levels, kept for the scripts.</summary>
public class VR_AvatarData
{
    public Dictionary<string, WsAvatarFrame> AvatarIDDic = new();
    public Dictionary<string, int> AvatarMicStatusDic = new();
}
