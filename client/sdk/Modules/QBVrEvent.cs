using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBVrEvent
{
    // A trigger or grip axis value v reaches scripts as (v, v).
    static Vector2 BothAxes(object? data)
    {
        float v = (float)data!;
        return new Vector2(v, v);
    }
}
