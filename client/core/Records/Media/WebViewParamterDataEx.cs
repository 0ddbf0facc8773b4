using NorvexVR.Engine;

/// <summary>A web-view request with its load type, parents and input settings.</summary>
public class WebViewParamterDataEx : WebViewParamterData
{
    public WebviewLoadType loadtype;
    public Transform? webviewroot;
    public Transform? pagecontainer;
    public int dragmode;
    public bool clickenable;
    public bool scrollenable;
    public string? exparamter;
}
