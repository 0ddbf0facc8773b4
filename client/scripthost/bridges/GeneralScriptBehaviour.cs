using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Hosts one object of an <see cref="HFGenerateBase"/> system-script class named by
/// <see cref="ScriptClassName"/> and passes the component's events on to it. An enable and a first frame that
/// come before the script object exists are replayed once it does.
/// </summary>
public class GeneralScriptBehaviour : HostedScriptBehaviour
{
    /// <summary>Full name of the script class in the main script domain.</summary>
    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;

    HFGenerateBase? GenClass;

    /// <summary>The hosted script object, created first when it can be.</summary>
    public HFGenerateBase? HFClass
    {
        get
        {
            Instantiate();
            return GenClass;
        }
    }

    /// <summary>Creates and binds the script object when there is none yet and a class name is set.</summary>
    public void Instantiate()
    {
        if (GenClass is not null || string.IsNullOrEmpty(ScriptClassName)) return;
        if (ILManager.appdomain is not { } domain)
        {
            NorvexVR.Engine.Debug.LogError("Please init appdomain first !");
            return;
        }
        try
        {
            GenClass = ScriptClassFactory.Create<HFGenerateBase>(domain, ScriptClassName);
            hosted = GenClass;
            OnScriptInited();
        }
        catch (Exception e)
        {
            NorvexVR.Engine.Debug.LogError("DebugLog.Exception Instantiate ScriptClassName : " + ScriptClassName
                + " sceneObject.name : " + sceneObject.name + "\r\n" + e);
        }
    }

    void OnScriptInited()
    {
        if (GenClass is null) return;
        GenClass.BaseMono = this;
        ReplayEarlyEvents();
    }

    protected override void Awake() => Instantiate();

    protected override void Start() => StartOrReplayLater();

    protected override void OnEnable() => EnableOrReplayLater();

    protected override void OnDisable() => DisableHosted();

    protected override void OnDestroy() => GenClass?.OnDestroy();
}
