namespace NorvexVR.Engine;

/// <summary>Where <see cref="Input"/> reads the devices from: the window, or a scripted source in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the device state at the start of a frame.</summary>
    void Read(InputFrame frame);
}
