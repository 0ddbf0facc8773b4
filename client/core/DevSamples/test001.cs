/*
 * Exercises the room-data messages by hand and logs what comes back. Start registers three
 * listeners that only print the entries they receive. Each release of C raises the counter, posts
 * a save under the key "count" and then posts a request for the data. The download coroutine is
 * separate from this exchange.
 */
using System.Collections;
using Newtonsoft.Json;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>Test component for room data: each release of key C stores a counter and asks for the stored data.</summary>
public class test001 : Behaviour
{
    const string AvatarFilePath = "/avatars/avatar/full/public/asian_nv.glb";

    /// <summary>
    /// A message carrying another data type is ignored, and a null chdata is looped over as an
    /// empty list.
    /// </summary>
    static readonly MessageHandler onAvatarList = m =>
    {
        if (m.Data is not WsAvatarFrameList list) return;
        Debug.Log(list.chdata);
        foreach (var pair in list.chdata ?? []) Debug.Log(pair.Key + " : " + pair.Value);
    };

    static readonly MessageHandler onGetData = m =>
    {
        if (m.Data is not Dictionary<string, string> data) return;
        foreach (var pair in data) Debug.Log("GETDIC:   " + pair.Key + " : " + pair.Value);
    };

    static readonly MessageHandler onConnection = m =>
    {
        if (m.Data is not ConnectAvatars connect) return;
        foreach (var pair in connect.chdata ?? []) Debug.Log("GETCONNECT    xxxxx    :   " + pair.Key + " : " + pair.Value);
    };

    public int cnt;

    /// <summary>Content server that <see cref="download"/> fetches from; empty skips the download.</summary>
    public string contentServer = "";

    protected override void Start()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRDoRecieveCheckAvatarlist), onAvatarList);
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveGetData), onGetData);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRDoRecieveConnection), onConnection);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.C)) return;
        cnt++;
        var product = new ProductXXXXXXXXXXXXX { name = "myname", cc = cnt.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        product.dic["字典key"] = "字典Value";
        // The value is itself JSON text, so the log line below, which serializes the whole save,
        // shows it with escaped quotes.
        var save = new VRSaveRoomData { sall = false, key = "count", value = JsonConvert.SerializeObject(product) };
        MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), this, save, 0f);
        Debug.Log("SEND     " + JsonConvert.SerializeObject(save));
        MessageDispatcher.Post(nameof(WsMessageType.SendGetData), null, null, 0f);
    }

    /// <summary>Downloads the sample avatar file into the persistent data folder; nothing starts it.</summary>
    public IEnumerator download()
    {
        // Without a server the coroutine ends before any folder is created.
        if (string.IsNullOrEmpty(contentServer)) yield break;
        string folder = Path.Combine(Application.persistentDataPath, "test");
        Directory.CreateDirectory(folder);
        bool done = false;
        // The trailing slash is trimmed because AvatarFilePath starts with one. The callback
        // ignores its argument, so the wait below ends whenever it is called, whatever the result.
        WebRequest.GetFile(contentServer.TrimEnd('/') + AvatarFilePath, Path.Combine(folder, "asian_nv.glb"), _ => done = true);
        while (!done) yield return null;
    }
}
