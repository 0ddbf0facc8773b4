/*
 * Scales each frame's turn by the frame time: 40 degrees per second over 0.02 s turns 0.8 degrees.
 */
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>Turns its object about y.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
