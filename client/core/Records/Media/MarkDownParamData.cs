using NorvexVR.Engine;

/// <summary>Where a markdown view is shown.</summary>
public class MarkDownParamData
{
    public Transform? viewPanel;
    public bool viewOnUI;
}
