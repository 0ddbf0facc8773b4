using NorvexVR.Client.Interaction;

/// <summary>The adapter for headsets found through the XR layer; it maps no input.</summary>
public class SteamVREventController(CommonVREventController front) : FrontAdapter(front)
{
}
