/// <summary>
/// The build configuration, read from "/Config/APPConfig.json". Every value has an unset default
/// (-1 for numbers, the empty text for texts); consumers apply only set values.
/// </summary>
public class APPConfigs
{
    public string Now_ServerUrl = "";
    public string SpaceMiddlePlatform = "";
}
