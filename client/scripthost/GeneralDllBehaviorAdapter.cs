using NorvexVR.Engine;

/// <summary>
/// Stands in for a <see cref="GeneralDllBehavior"/> until its script domain has loaded: on the domain's
/// "GeneralDllBehaviorAwake" broadcast (or at once, through <see cref="Instantiate(string)"/>) it adds one
/// carrying its own settings.
/// </summary>
public class GeneralDllBehaviorAdapter : Behaviour
{
    public const string AwakeMessage = "GeneralDllBehaviorAwake";

    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;
    /// <summary>Wait for the load broadcast instead of loading at creation.</summary>
    public bool bListenAwake = true;

    bool dllnameSetted;
    [NonSerialized] string? m_dllname;
    MessageHandler? onDllAwake;

    /// <summary>Name of the instance script domain to use; unset or empty for the scene script domain.</summary>
    public string? DllName
    {
        get => m_dllname;
        set
        {
            m_dllname = value;
            dllnameSetted = true;
        }
    }

    /// <summary>Sets the domain name and adds the hosting component now.</summary>
    public void Instantiate(string dllname)
    {
        DllName = dllname;
        OnLoadDllScript();
    }

    /// <summary>Sets the domain name and the script class and adds the hosting component now.</summary>
    public void Instantiate(string dllname, string scriptclassname)
    {
        DllName = dllname;
        ScriptClassName = scriptclassname;
        OnLoadDllScript();
    }

    protected override void Awake()
    {
        if (bListenAwake) MessageDispatcher.AddListener(AwakeMessage, onDllAwake = OnDllAwake, immediate: true);
        else if (dllnameSetted) OnLoadDllScript();
    }

    protected override void OnDestroy()
    {
        if (bListenAwake && onDllAwake is not null) MessageDispatcher.RemoveListener(AwakeMessage, onDllAwake, immediate: true);
    }

    void OnDllAwake(IMessage message)
    {
        string data = message.Data as string ?? "";
        // an adapter never given a name belongs to the scene script domain, whose broadcast carries no name
        if (data != (m_dllname ?? "")) return;
        NorvexVR.Engine.Debug.Log("GeneralDllBehaviorAdapter OnDllAwake dllname:" + data + " this.dllname:" + m_dllname + " scriptname:" + ScriptClassName);
        OnLoadDllScript();
    }

    void OnLoadDllScript()
    {
        if (string.IsNullOrEmpty(ScriptClassName)) return;
        if (GetComponent<GeneralDllBehavior>() is not null) return;
        var host = sceneObject.AddComponent<GeneralDllBehavior>();
        host.DllName = m_dllname ?? "";
        host.ScriptClassName = ScriptClassName;
        host.OtherData = OtherData;
        host.ExtralDatas = ExtralDatas;
        host.ExtralDataObjs = ExtralDataObjs;
        host.ExtralDataInfos = ExtralDataInfos;
        host.Instantiate();
        if (host.DllClass is null) DestroyImmediate(host);
    }
}
