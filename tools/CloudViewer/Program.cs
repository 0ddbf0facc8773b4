/*
 * Plays a JSON script of send, expect and wait steps against a host and reports the outcome
 * through its exit code. Main parses the options, reads the whole script, then opens one channel:
 * UDP towards the host, or a websocket server the host connects to. ViewerScript runs the steps
 * over either one through the same interface. The script is read before the channel opens, so an
 * unreadable script ends the program without touching the network.
 */
using System.Net;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Tools.CloudViewer;

namespace NorvexVR.Tools.CloudViewer;

static class CloudViewerProgram
{
    static int Main(string[] args)
    {
        const string Usage = """
            cloudviewer --script FILE [--port N] [--address A] [--websocket-server N [--base64]]
              --script FILE  the steps, a JSON array (see below); "-" reads them from standard input
              --port N       the host's UDP channel port (default 10001)
              --address A    the host's channel address (default 127.0.0.1)
              --websocket-server N  instead of UDP, listen on ws://A:N/ (any path, "/inner/data_channel" too) for the
                             host's link: the websocket settings 2 and 7 and the stand-ins of 3, 4, 5 and 6 connect here
              --base64       with --websocket-server: messages travel as Base64 of their UTF-8 bytes (setting 5)
            Steps: {"send": MESSAGE}, {"expect": PATTERN, "within": SECONDS}, {"wait": SECONDS},
                   {"repeat": N, "every": SECONDS, "send": MESSAGE},
                   {"send": MESSAGE, "until": PATTERN, "every": SECONDS, "within": SECONDS}.
            A PATTERN matches a message holding each of its members with equal values.
            Exits 0 when every step passed, 1 naming the step that failed, 2 on a bad argument.
            """;

        string? script = null;
        int port = 10001;
        // Over UDP this is where messages go; with --websocket-server it is the local address to
        // listen on.
        string address = "127.0.0.1";
        // Stays -1 unless a server port is given, which selects UDP below; accepted ports start at
        // 1, so the two cannot clash.
        int serverPort = -1;
        bool base64 = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Empty when the option is the last argument. The guards below then fail and the
            // option falls to the default case, as does a value out of range: "--port 70000" is
            // reported as bad argument --port, with exit code 2. Options that take a value skip it
            // with i++.
            string next = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--script" when next.Length > 0: script = next; i++; break;
                case "--port" when int.TryParse(next, out int p) && p is > 0 and <= 65535: port = p; i++; break;
                case "--address" when IPAddress.TryParse(next, out _): address = next; i++; break;
                case "--websocket-server" when int.TryParse(next, out int w) && w is > 0 and <= 65535: serverPort = w; i++; break;
                case "--base64": base64 = true; break;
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
            // Standard input is read to its end, so no step runs until the writer closes it. JSON
            // whose top level is not an array throws a JsonException and is reported like an
            // unreadable file.
            steps = JArray.Parse(script == "-" ? Console.In.ReadToEnd() : File.ReadAllText(script));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine("cloudviewer: the script cannot be read: " + e.Message);
            return 2;
        }
        IViewerChannel channel;
        if (serverPort < 0) channel = new UdpViewerChannel(new IPEndPoint(IPAddress.Parse(address), port));
        else
        {
            try
            {
                // Returns only once the server is listening, so the waiting line printed below
                // tells a launcher that the host can connect. A port already in use surfaces as an
                // IOException.
                channel = WebSocketViewerChannel.Start(IPAddress.Parse(address), serverPort, base64, Console.Out);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"cloudviewer: port {serverPort} cannot be listened on: {e.Message}");
                return 2;
            }
            Console.WriteLine($"cloudviewer: waiting for the host's link on ws://{address}:{serverPort}/");
        }
        using var viewer = new ViewerScript(channel, Console.Out);
        // Null means every step passed; otherwise the text describes the failure and the exit code
        // is 1, kept apart from the 2 used for setup errors.
        string? failure = viewer.Run(steps);
        if (failure is null)
        {
            Console.WriteLine("cloudviewer: all steps passed");
            return 0;
        }
        Console.Error.WriteLine("cloudviewer: " + failure);
        return 1;
    }
}
