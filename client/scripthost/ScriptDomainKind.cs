namespace NorvexVR.Client.ScriptHost;

/// <summary>The three kinds of script domain.</summary>
public enum ScriptDomainKind
{
    /// <summary>The system scripts; lives for the whole run.</summary>
    Main,
    /// <summary>One scene's library; released before the next scene's.</summary>
    Scene,
    /// <summary>One script instance object's library.</summary>
    Instance,
}
