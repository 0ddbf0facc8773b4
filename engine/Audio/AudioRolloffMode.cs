namespace NorvexVR.Engine;

/// <summary>How a spatial source's loudness falls with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full loudness up to <c>minDistance</c>, then minDistance / distance, held from <c>maxDistance</c> on.</summary>
    Logarithmic = 0,
    /// <summary>Falls in a straight line from full at <c>minDistance</c> to silence at <c>maxDistance</c>.</summary>
    Linear = 1,
}
