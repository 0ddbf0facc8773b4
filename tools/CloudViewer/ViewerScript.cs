using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NorvexVR.Tools.CloudViewer;

/// <summary>
/// Runs a viewer script against a host's channel (UDP, or a websocket the host links to). The script is a JSON array of steps, each one object:
/// {"send": MESSAGE} sends a message (an object, or a text sent as it is); {"expect": PATTERN, "within": S}
/// waits up to S seconds (default 20) for a message holding every member of PATTERN with equal values (nested
/// objects compared the same way, an array pattern matching an array that has a match for each item), other
/// messages passing by; {"wait": S} keeps reading for S seconds; {"repeat": N, "every": S, "send": MESSAGE}
/// sends N times, S seconds apart; {"send": MESSAGE, "until": PATTERN, "every": S, "within": T} sends every S
/// seconds until PATTERN arrives, for at most T seconds. Every message received is printed as "recv " + text; a Login sent is
/// printed as its id and length only.
/// </summary>
public sealed class ViewerScript : IDisposable
{
    readonly IViewerChannel channel;
    readonly TextWriter output;
    readonly List<string> received = [];
    int seen;

    public ViewerScript(IViewerChannel channel, TextWriter output)
    {
        this.channel = channel;
        this.output = output;
    }

    /// <summary>Every message received so far.</summary>
    public IReadOnlyList<string> Received => received;

    /// <summary>Runs the steps; returns null when all passed, else the failure.</summary>
    public string? Run(JArray steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not JObject step) return $"step {i + 1}: not an object";
            string? failure = RunStep(step);
            if (failure is not null) return $"step {i + 1} {step.ToString(Formatting.None)[..Math.Min(120, step.ToString(Formatting.None).Length)]}: {failure}";
        }
        return null;
    }

    string? RunStep(JObject step)
    {
        if (step["repeat"] is { } repeat)
        {
            int n = repeat.Value<int>();
            double every = step["every"]?.Value<double>() ?? 0.05;
            for (int k = 0; k < n; k++)
            {
                Send(step["send"]!);
                ReadFor(every);
            }
            return null;
        }
        if (step["send"] is { } again && step["until"] is { } answer)
        {
            // a host that is still starting misses datagrams: send again until it answers
            double every = step["every"]?.Value<double>() ?? 0.5;
            var until = DateTime.UtcNow.AddSeconds(step["within"]?.Value<double>() ?? 60);
            while (DateTime.UtcNow < until)
            {
                Send(again);
                if (Expect(answer, every)) return null;
            }
            return "no answer";
        }
        if (step["send"] is { } message)
        {
            Send(message);
            return null;
        }
        if (step["wait"] is { } wait)
        {
            ReadFor(wait.Value<double>());
            return null;
        }
        if (step["expect"] is { } pattern)
        {
            double within = step["within"]?.Value<double>() ?? 20;
            return Expect(pattern, within) ? null : $"not received within {within} s";
        }
        return "unknown step";
    }

    void Send(JToken message)
    {
        string text = message.Type == JTokenType.String ? (string)message! : message.ToString(Formatting.None);
        bool sent = channel.Send(text);
        bool login = message is JObject o && o["messageId"]?.Type == JTokenType.Integer && o["messageId"]!.Value<int>() == 1;
        output.WriteLine((sent ? "send " : "not sent (no host link) ") + (login ? $"Login ({text.Length} characters)" : text));
    }

    bool Expect(JToken pattern, double within)
    {
        var until = DateTime.UtcNow.AddSeconds(within);
        while (true)
        {
            // the messages already seen after the last match count first, in order
            for (; seen < received.Count; seen++)
                if (Matches(pattern, received[seen]))
                {
                    seen++;
                    return true;
                }
            TimeSpan left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            ReadOnce(left);
        }
    }

    void ReadFor(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        for (TimeSpan left = until - DateTime.UtcNow; left > TimeSpan.Zero; left = until - DateTime.UtcNow) ReadOnce(left);
    }

    void ReadOnce(TimeSpan left)
    {
        if (channel.Receive(left) is not { } text) return;
        received.Add(text);
        output.WriteLine("recv " + text);
    }

    /// <summary>Whether <paramref name="text"/> is JSON holding everything <paramref name="pattern"/> holds.</summary>
    public static bool Matches(JToken pattern, string text)
    {
        JToken value;
        try { value = JToken.Parse(text); }
        catch (JsonException) { return false; }
        return Holds(value, pattern);
    }

    static bool Holds(JToken value, JToken pattern) => pattern switch
    {
        JObject p => value is JObject v && p.Properties().All(m => v[m.Name] is { } got && Holds(got, m.Value)),
        JArray p => value is JArray v && p.All(item => v.Any(got => Holds(got, item))),
        _ => JToken.DeepEquals(value, pattern),
    };

    public void Dispose() => channel.Dispose();
}
