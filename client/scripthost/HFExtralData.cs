using NorvexVR.Engine;

/// <summary>Carries extra-data lists on a scene object for scripts to find.</summary>
public class HFExtralData : Behaviour
{
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;
}
