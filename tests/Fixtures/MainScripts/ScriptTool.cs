namespace HotFix_Project;

/// <summary>A script singleton built on the host's singleton base.</summary>
public class ScriptTool : SingletonComponent<ScriptTool>
{
}
