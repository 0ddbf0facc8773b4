/// <summary>Parameters of a GIF recording.</summary>
public class GifRecordData
{
    public int width;
    public int height;
    public int FramePerSecond;
    public int TimeSecond;
    public bool bRepeat;
}
