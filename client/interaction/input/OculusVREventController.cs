using NorvexVR.Client.Interaction;

/// <summary>The adapter for Quest headsets; it maps no input.</summary>
public class OculusVREventController(CommonVREventController front) : FrontAdapter(front)
{
}
