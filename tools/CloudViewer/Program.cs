using System.Net;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Tools.CloudViewer;

const string Usage = """
    cloudviewer --script FILE [--port N] [--address A]
      --script FILE  the steps, a JSON array (see below); "-" reads them from standard input
      --port N       the host's channel port (default 10001)
      --address A    the host's channel address (default 127.0.0.1)
    Steps: {"send": MESSAGE}, {"expect": PATTERN, "within": SECONDS}, {"wait": SECONDS},
           {"repeat": N, "every": SECONDS, "send": MESSAGE},
           {"send": MESSAGE, "until": PATTERN, "every": SECONDS, "within": SECONDS}.
    A PATTERN matches a message holding each of its members with equal values.
    Exits 0 when every step passed, 1 naming the step that failed, 2 on a bad argument.
    """;

string? script = null;
int port = 10001;
string address = "127.0.0.1";
for (int i = 0; i < args.Length; i++)
{
    string next = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--script" when next.Length > 0: script = next; i++; break;
        case "--port" when int.TryParse(next, out int p) && p is > 0 and <= 65535: port = p; i++; break;
        case "--address" when IPAddress.TryParse(next, out _): address = next; i++; break;
        case "--help":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine("cloudviewer: bad argument " + args[i]);
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
if (script is null)
{
    Console.Error.WriteLine("cloudviewer: --script is required");
    return 2;
}
JArray steps;
try
{
    steps = JArray.Parse(script == "-" ? Console.In.ReadToEnd() : File.ReadAllText(script));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
{
    Console.Error.WriteLine("cloudviewer: the script cannot be read: " + e.Message);
    return 2;
}
using var viewer = new ViewerScript(new IPEndPoint(IPAddress.Parse(address), port), Console.Out);
string? failure = viewer.Run(steps);
if (failure is null)
{
    Console.WriteLine("cloudviewer: all steps passed");
    return 0;
}
Console.Error.WriteLine("cloudviewer: " + failure);
return 1;
