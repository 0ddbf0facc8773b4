/// <summary>Network mode of a build.</summary>
public enum NetworkState
{
    Standalone = 0,
    Internet = 1,
    Cloud_Render = 2,
}
