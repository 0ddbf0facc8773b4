using NorvexVR.Engine;

/// <summary>Broker and login of the MQTT test components; the password is kept in the protected preferences.</summary>
public static class MqttSettings
{
    public const string BrokerKey = "MqttBroker";
    public const string PortKey = "MqttPort";
    public const string UserKey = "MqttUser";
    public const string PasswordKey = "MqttPassword";

    public static string Broker
    {
        get => Prefs.GetString(BrokerKey, "127.0.0.1");
        set => Prefs.SetString(BrokerKey, value);
    }

    public static int Port
    {
        get => Prefs.GetInt(PortKey, 1883);
        set => Prefs.SetInt(PortKey, value);
    }

    public static string UserName
    {
        get => Prefs.GetString(UserKey, "");
        set => Prefs.SetString(UserKey, value);
    }

    /// <summary>Write-only for callers, so the secret is read only where a connect needs it.</summary>
    public static string Password
    {
        set
        {
            ProtectedPrefs.SetString(PasswordKey, value);
            ProtectedPrefs.Save();
        }
    }

    internal static string ReadPassword() => ProtectedPrefs.GetString(PasswordKey, "");
}
