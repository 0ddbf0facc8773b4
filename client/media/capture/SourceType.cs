/// <summary>Kind of a capture source; 0 to 2 are video, the rest audio.</summary>
public enum SourceType
{
    Video_GameView = 0,
    Video_Camera = 1,
    Video_RenderTexture = 2,
    Audio_AudioListener = 3,
    Audio_AudioSource = 4,
    Audio_RemoteMicro = 5,
    Audio_LocalMicro = 6,
    Audio_Mixed = 7,
}
