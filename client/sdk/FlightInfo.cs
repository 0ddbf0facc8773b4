namespace QuenbySDK;

/// <summary>Flight settings of the own avatar; sent as JSON with the field names as keys.</summary>
public class FlightInfo
{
    public bool IsStartFlightMode;
    public float maxPosY;
    public float minPosY;
}
