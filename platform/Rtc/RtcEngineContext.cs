namespace Agora.Rtc;

/// <summary>What an engine is initialised with.</summary>
public class RtcEngineContext
{
    public string appId = "";
    public IntPtr context;

    public RtcEngineContext() { }

    public RtcEngineContext(string appId) => this.appId = appId;
}
