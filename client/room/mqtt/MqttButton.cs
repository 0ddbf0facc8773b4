using NorvexVR.Engine;

/// <summary>The on-screen button of the MQTT test components.</summary>
public static class MqttButton
{
    public const string Label = "Level 1";

    public static readonly Rect Area = new(20, 40, 80, 20);
}
