/*
 * Compares vectors by the length of their difference, so the tolerance limits distance, not each
 * component.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");
}
