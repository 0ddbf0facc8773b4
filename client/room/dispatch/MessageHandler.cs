using NetSocket.Handler;
using NorvexVR.Engine;

namespace NetSocket;

/// <summary>Receive dispatch: message id to handler class; makes the handler and parses the payload into it.</summary>
public static class MessageHandler
{
    private static readonly object portalsLock = new();

    private static readonly Dictionary<int, Func<IMessageHandler>> s_portals = new()
    {
        [11] = () => new STestMsgHandler(),
        [13] = () => new SMarkAdminMsgHandler(),
        [15] = () => new AChaneObjMsgHandler(),
        [16] = () => new ACChaneObjMsgHandler(),
        [17] = () => new APlaceMarkListMsgHandler(),
        [18] = () => new AMulitTeleportInfoMsgHandler(),
        [19] = () => new ALoadSceneMsgHandler(),
        [20] = () => new AMovingObjMsgHandler(),
        [21] = () => new ANewAvatarMsgHandler(),
        [23] = () => new SConnectReadyMsgHandler(),
        [24] = () => new AMediaInfoMsgHandler(),
        [25] = () => new ABigSceneInfoMsgHandler(),
        [26] = () => new ACameraScreenInfoMsgHandler(),
        [27] = () => new AProgressInfoMsgHandler(),
        [29] = () => new SCheckDelayMsgHandler(),
        [34] = () => new SGetDataMsgHandler(),
        [35] = () => new AChangeRoomMsgHandler(),
        [36] = () => new ACanvasViewMsgHandler(),
        [37] = () => new AVoiceFrameMsgHandler(),
        [38] = () => new APicFrameMsgHandler(),
        [39] = () => new SSynCheckAvatarMsgHandler(),
        [40] = () => new SSynAvatarListMsgHandler(),
        [41] = () => new SAuthFaildMsgHandler(),
        [42] = () => new SAvatarDisconnectMsgHandler(),
        [43] = () => new SChangeAvatarMsgHandler(),
    };

    /// <summary>A new handler holding the parsed payload, or null (logged) when the id has no entry.</summary>
    /// <exception cref="Google.Protobuf.InvalidProtocolBufferException">The payload does not parse.</exception>
    public static IMessageHandler? Handler(byte[] payload, int id)
    {
        Func<IMessageHandler>? create;
        lock (portalsLock)
            s_portals.TryGetValue(id, out create);
        if (create == null)
        {
            Debug.Log(id + " . imh is Null");
            return null;
        }
        IMessageHandler handler = create();
        handler.buildMessage(payload, id);
        return handler;
    }

    /// <summary>Removes the id's entry, so later frames with that id are dropped.</summary>
    public static void RemoveMainMessageHandler(int id)
    {
        lock (portalsLock)
            s_portals.Remove(id);
        Debug.LogFormat("Remove main message handler {0}", id);
    }

    /// <summary>
    /// Adds an entry for an id that has none; <paramref name="handlerClass"/> must be a concrete
    /// <see cref="IMessageHandler"/> with a public parameterless constructor. Otherwise the table is left
    /// as it is and an error says why.
    /// </summary>
    public static void AddMessageHandler(int id, Type handlerClass)
    {
        if (handlerClass == null || !typeof(IMessageHandler).IsAssignableFrom(handlerClass) || handlerClass.IsAbstract
            || handlerClass.GetConstructor(Type.EmptyTypes) == null)
        {
            Debug.LogErrorFormat("AddMessageHandler {0}, {1} is not a message handler class", id, handlerClass);
            return;
        }
        lock (portalsLock)
        {
            if (s_portals.ContainsKey(id))
            {
                Debug.LogErrorFormat("message {0} exist", id);
                return;
            }
            s_portals[id] = () => (IMessageHandler)Activator.CreateInstance(handlerClass)!;
        }
        Debug.LogWarningFormat("AddMessageHandler {0}, {1}", id, handlerClass);
    }

    /// <summary>The ids that have an entry, in table order.</summary>
    internal static int[] Ids()
    {
        lock (portalsLock)
            return s_portals.Keys.ToArray();
    }
}
