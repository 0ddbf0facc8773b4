using NorvexVR.Engine;

/// <summary>The plain form of the info line: the notice is only logged. The shell points the notices at the on-screen line.</summary>
public static class InfoLine
{
    public static void Log(string info, InfoColor color, float seconds) => Debug.Log("InfoLog info " + info);
}
