using NorvexVR.Engine;
using NorvexVR.Platform.Loopback;

namespace NorvexVR.Platform.Android;

/// <summary>
/// An Android host stand-in on a desktop whose message channel is the loopback viewer: "InitMessageChannel"
/// opens the link, "HandleMsgFormClient" sends a text. The viewer's texts, and the channel's state in band
/// (message 0, "channelstate" 1 when linked, 2 when the link is lost), are delivered on the main thread to
/// "HandleMobileDeviceMsg" of the bridge's scene object.
/// </summary>
public sealed class LoopbackAndroidHost(string bridgeObject) : IAndroidHost, IDisposable
{
    public const string Linked = "{\"messageId\":0,\"channelstate\":1}";
    public const string Lost = "{\"messageId\":0,\"channelstate\":2}";

    readonly object gate = new();
    LoopbackLink? link;
    bool disposed;

    public void CallStatic(string className, string method, string text)
    {
        switch (method)
        {
            case "InitMessageChannel":
                lock (gate)
                {
                    if (link is not null || disposed) return;
                    link = LoopbackLink.Configured("Host message channel");
                    if (link is null)
                    {
                        Debug.LogError("no loopback viewer port: the host's message channel stays closed");
                        return;
                    }
                    link.Opened += () => Deliver(Linked);
                    link.Received += Deliver;
                    link.Closed += () => Deliver(Lost);
                    link.Start();
                }
                break;
            case "HandleMsgFormClient":
                LoopbackLink? open;
                lock (gate) open = link;
                if (open is null || !open.Send(text)) Debug.LogWarning("host message channel not linked: a message was dropped");
                break;
            default:
                Debug.Log($"loopback host: {className}.{method} has no effect here");
                break;
        }
    }

    void Deliver(string text) => MainThread.Post(() => AndroidHost.Deliver(bridgeObject, "HandleMobileDeviceMsg", text));

    public void Dispose()
    {
        LoopbackLink? old;
        lock (gate)
        {
            disposed = true;
            old = link;
            link = null;
        }
        old?.Dispose();
    }
}
