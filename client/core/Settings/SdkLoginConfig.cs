/// <summary>The login settings of "/SDKLoginConfig.json", offered to the system scripts.</summary>
public class SdkLoginConfig
{
    public int type;
    public string? url;
    public string? otherInfo;
}
