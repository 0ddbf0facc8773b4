namespace NorvexVR.Client.Splats;

public partial class GSRenderer
{
    /// <summary>Where and when the depth sort runs.</summary>
    public enum SortType
    {
        /// <summary>On the calling thread, skipped while the view direction is unchanged.</summary>
        MainThread = 0,
        /// <summary>Parallel loops inside the call, every call.</summary>
        MultiThread = 1,
        /// <summary>Parallel loops on a background task; cameras keep the previous order until it ends.</summary>
        MultiThreadADD = 2,
    }
}
