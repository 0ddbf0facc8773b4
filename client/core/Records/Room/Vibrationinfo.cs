/// <summary>A controller vibration request.</summary>
public class Vibrationinfo
{
    public HandModelType hand;
    public float frequency;
    public float amplitude;
    public float lasttime;
}
