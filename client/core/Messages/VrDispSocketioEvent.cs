/// <summary>Message names of the room connection's statistics.</summary>
public enum VrDispSocketioEvent
{
    GetDelayTime = 0,
    GetFpsNumber = 1,
    GetMemNumber = 2,
}
