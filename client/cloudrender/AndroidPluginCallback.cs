namespace Cloud_Render;

/// <summary>The callback proxy of the server-tools plug-in: a success raises <see cref="SuccessCallBack"/>, an error does nothing.</summary>
public sealed class AndroidPluginCallback
{
    public const string InterfaceName = "com.yun.yunservertools.YunServerTools";

    public event Action<string>? SuccessCallBack;

    public void onSuccess(string text) => SuccessCallBack?.Invoke(text);

    public void onError(string text) { }
}
