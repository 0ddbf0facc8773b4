/// <summary>Configuration values by type for the scripts; the client itself neither fills nor reads them.</summary>
public class VRAPPConfigsController
{
    public static Dictionary<string, string> stringConfig = new();
    public static Dictionary<string, int> intConfig = new();
    public static Dictionary<string, float> floatConfig = new();
    public static Dictionary<string, bool> boolConfig = new();
}
