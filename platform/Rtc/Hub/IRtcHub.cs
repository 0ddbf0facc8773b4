namespace NorvexVR.Platform.Rtc;

/// <summary>Where engines meet: in this process, or through a relay on the room server.</summary>
public interface IRtcHub
{
    /// <summary>Joins <paramref name="channel"/> as <paramref name="uid"/>; the peer hears the others from then on.</summary>
    IRtcHubLink Join(string channel, uint uid, IRtcHubPeer peer);
}
