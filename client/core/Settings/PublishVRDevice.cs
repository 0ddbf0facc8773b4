/// <summary>Device kind of a build.</summary>
public enum PublishVRDevice
{
    other = 0,
    pico = 1,
    phone = 2,
    hw = 3,
}
