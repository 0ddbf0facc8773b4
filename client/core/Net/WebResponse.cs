using NorvexVR.Engine;

namespace NorvexVR.Net;

/// <summary>The answer handed to every <see cref="WebRequest"/> callback, for progress and for completion.</summary>
public class WebResponse : IDisposable
{
    public string Url = "";
    public bool IsDone;
    public float DownloadProgress;
    /// <summary>Bytes received so far, also while the length is unknown.</summary>
    public long DownloadedBytes;
    public string? txt;
    /// <summary>Null on success; the failure text otherwise ("Request timeout", "cancel", ...).</summary>
    public string? Error;
    public bool islocalfile;
    /// <summary>The downloaded picture of an image request.</summary>
    public Texture2D? img;
#pragma warning disable CS0169, IDE0051 // never filled by the wrapper; kept for the record's shape
    private VRGLBObjectData? glbdata;
#pragma warning restore CS0169, IDE0051
    public string? sign;
    public string? localpath;

    /// <summary>Clears <see cref="txt"/>, <see cref="img"/> and <see cref="localpath"/>.</summary>
    public void Dispose()
    {
        txt = null;
        img = null;
        localpath = null;
        GC.SuppressFinalize(this);
    }
}
