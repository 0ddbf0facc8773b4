/*
 * Says whether a director's clock advances; Paused also covers stopped and never started.
 */
namespace NorvexVR.Engine;

public enum PlayState
{
    Paused = 0,
    Playing = 1,
}
