/// <summary>Server addresses a build starts with before its configuration and preferences apply.</summary>
internal static class BuildDefaults
{
    public const string MainServer = "main.norvexvr.example";
    public const string SecondaryServer = "backup.norvexvr.example";
    public const string SpaceMiddlePlatform = "space.norvexvr.example";
    public const string SpaceMiddlePlatformConfigInfo = "https://space.norvexvr.example/spaceconfig";
}
