using System.Net;
using NorvexVR.Tools.DebugPeer;
using QBVR_Debug;

// debugpeer --port N --token T [--address 127.0.0.1] [--wait SECONDS] COMMAND [ARGS]
//   check | tree | object SCENE ROOT PATH | watch SCENE ROOT PATH COMPONENT FIELD VISIBILITY
//   set SCENE ROOT PATH COMPONENT FIELD VISIBILITY VALUE | load-dll DLLFILE PDBFILE [NAME]
var rest = new List<string>();
int port = 56100;
string token = "", address = "127.0.0.1";
double wait = 10;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length: port = int.Parse(args[++i]); break;
        case "--token" when i + 1 < args.Length: token = args[++i]; break;
        case "--address" when i + 1 < args.Length: address = args[++i]; break;
        case "--wait" when i + 1 < args.Length: wait = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default: rest.Add(args[i]); break;
    }
}
if (rest.Count == 0)
{
    Console.Error.WriteLine("usage: debugpeer --port N --token T check|tree|object|watch|set|load-dll ...");
    return 2;
}
await using var peer = new DebugPeer();
await peer.ConnectAsync(new IPEndPoint(IPAddress.Parse(address), port));
if (rest[0] != "check") await peer.LoginAsync(token);
object? request = rest[0] switch
{
    "check" => new RtcMsgTestLogin { rtcMsgId = (int)RtcMsgType.ConnectCheck },
    "tree" => new RtcMsgSingle { rtcMsgId = (int)RtcMsgType.S_SceneInfo },
    "object" when rest.Count >= 4 => new S_RtcMsgSceneObjectInfo
    {
        rtcMsgId = (int)RtcMsgType.S_SceneObjectInfo, sceneName = rest[1], rootName = rest[2], fullPath = rest[3], bShowProperty = true,
    },
    "watch" when rest.Count >= 7 => Watch(RtcMsgType.WatchData, rest, null),
    "set" when rest.Count >= 8 => Watch(RtcMsgType.S_ChangeComponetProperty, rest, rest[7]),
    "load-dll" when rest.Count >= 3 => new RtcMsgDebugSingleHF
    {
        rtcMsgId = (int)RtcMsgType.DebugSingleHF, dllName = rest.Count > 3 ? rest[3] : "",
        dllPath = Convert.ToBase64String(File.ReadAllBytes(rest[1])), pdbPath = Convert.ToBase64String(File.ReadAllBytes(rest[2])),
    },
    _ => null,
};
if (request is null)
{
    Console.Error.WriteLine("unknown command or missing arguments: " + string.Join(' ', rest));
    return 2;
}
await peer.SendAsync(request);
if (rest[0] == "load-dll") return 0;
int expected = rest[0] switch { "check" => 16, "tree" => 10, "object" => 12, "watch" => 20, _ => 23 };
var deadline = DateTime.UtcNow.AddSeconds(wait);
string? answer = null;
// log lines (id 4) come in between; wait for the answer itself
while (answer is null && DateTime.UtcNow < deadline)
{
    string? next = await peer.ReceiveAsync(deadline - DateTime.UtcNow);
    if (next is null) break;
    if (next.StartsWith('{') && DebugPeer.IdOf(next) == expected) answer = next;
}
if (answer is null)
{
    Console.Error.WriteLine("no answer (wrong token, or the client is not listening)");
    return 1;
}
Console.WriteLine(answer);
return 0;

static RtcMsgWatchDataList Watch(RtcMsgType id, List<string> a, string? value) => new()
{
    rtcMsgId = (int)id,
    watchDatas = [new RtcMsgWatchData { sceneName = a[1], rootName = a[2], path = a[3], comName = a[4], proName = a[5], type = int.Parse(a[6]), value = value }],
};
