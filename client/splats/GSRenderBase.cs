using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>The base of the splat components that scripts keep and drive through these three operations.</summary>
public abstract class GSRenderBase : Behaviour
{
    /// <summary>URL of the model file; downloaded when no asset is attached.</summary>
    public string modelFilePath = "";

    /// <summary>MD5 text naming the model: the sign of progress reports and the first argument of <see cref="RenderDone"/>.</summary>
    public string fileMd5 = "";

    public bool isCancel;

    /// <summary>(fileMd5, true) when the model is ready to draw, (fileMd5, false) when the splat shader cannot be had.</summary>
    public Action<string, bool>? RenderDone;

    public abstract void Cancel();
    public abstract void RegisterModel();
    public abstract void UnRegisterModel();
}
