namespace NorvexVR.Engine;

/// <summary>What a timeline director does when its time reaches the end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stay on the last frame and keep playing.</summary>
    Hold = 0,
    /// <summary>Start again from 0.</summary>
    Loop = 1,
    /// <summary>Stop and go back to 0.</summary>
    None = 2,
}
