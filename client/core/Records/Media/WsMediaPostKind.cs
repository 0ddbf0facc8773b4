/// <summary>Receivers of a media share.</summary>
public enum WsMediaPostKind
{
    single = 0,
    all = 1,
}
