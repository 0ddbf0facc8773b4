/// <summary>Kind of a place-mark list: one member or a whole group.</summary>
public enum WsPlaycePortKind
{
    single = 0,
    all = 1,
}
