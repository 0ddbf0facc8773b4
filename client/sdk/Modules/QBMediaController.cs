using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBMediaController
{
    /// <summary>Asks the PDF viewer on <paramref name="render"/> for its page count; the callback gets its next answer.</summary>
    public static void RequestPdfRenderPlayerPageCount(SceneObject? render, Action<SceneObject?, int>? receiveCallback, float delay)
    {
        OneShot(render, receiveCallback, h => VEVuzezo.Instance.OnEventReceivePdfPageCount += h, h => VEVuzezo.Instance.OnEventReceivePdfPageCount -= h);
        MessageDispatcher.Post(nameof(PDFPlugingOrder.SendPDFTotalPageCount), render, "", delay);
    }

    /// <summary>Asks the video player on <paramref name="controller"/> for its texture.</summary>
    public static void RequestVideoTexture(SceneObject? controller, VideoPlayerKind videotype, Action<SceneObject?, Texture?>? receiveCallback, float delay)
    {
        OneShot(controller, receiveCallback, h => VEVuzezo.Instance.OnEventReceiveVideoRenderTexture += h, h => VEVuzezo.Instance.OnEventReceiveVideoRenderTexture -= h);
        MessageDispatcher.Post(nameof(VideoPlugingOrder.SendVideoTexture), null, Order(controller, videotype), delay);
    }

    /// <summary>Asks the video player on <paramref name="controller"/> for its play position.</summary>
    public static void RequestVideoCurrentTime(SceneObject? controller, VideoPlayerKind videotype, Action<SceneObject?, double>? receiveCallback, float delay)
    {
        OneShot(controller, receiveCallback, h => VEVuzezo.Instance.OnEventReceiveVideoCurrentTime += h, h => VEVuzezo.Instance.OnEventReceiveVideoCurrentTime -= h);
        MessageDispatcher.Post(nameof(VideoPlugingOrder.SendCurrentTimeVideo), null, Order(controller, videotype), delay);
    }

    /// <summary>Asks the video player on <paramref name="controller"/> for its state.</summary>
    public static void RequestVideoInfo(SceneObject? controller, VideoPlayerKind videotype, Action<SceneObject?, CustomVideoPlayer?>? receiveCallback, float delay)
    {
        OneShot(controller, receiveCallback, h => VEVuzezo.Instance.OnEventReceiveVideoInfo += h, h => VEVuzezo.Instance.OnEventReceiveVideoInfo -= h);
        MessageDispatcher.Post(nameof(VideoPlugingOrder.SendVideoPlayerInfo), null, Order(controller, videotype), delay);
    }

    static CustomVideoPlayer Order(SceneObject? controller, VideoPlayerKind kind) => new() { ContorlObj = controller, videoPlayerKind = kind };

    static SceneObject? Alive(SceneObject? o) => EngineObject.IsAlive(o) ? o : null;

    /// <summary>
    /// Subscribes a handler that takes the first answer from the same object (a destroyed object counts as
    /// none) and then leaves; it leaves before the callback runs, so a failing callback is not called again.
    /// The handler is in place before the order is posted: an answer given inside the post is caught.
    /// </summary>
    static void OneShot<T>(SceneObject? target, Action<SceneObject?, T>? callback, Action<Action<SceneObject?, T>> add, Action<Action<SceneObject?, T>> remove)
    {
        if (callback is null) return;
        Action<SceneObject?, T>? tempcall = null;
        tempcall = (obj, value) =>
        {
            if (!ReferenceEquals(Alive(obj), Alive(target))) return;
            remove(tempcall!);
            callback(obj, value);
        };
        add(tempcall);
    }
}
