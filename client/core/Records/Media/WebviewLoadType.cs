/// <summary>How a web view is shown.</summary>
public enum WebviewLoadType
{
    EmbeddedWeb = 0,
    NativeWeb = 1,
}
