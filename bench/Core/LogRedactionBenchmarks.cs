using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Core;

/// <summary>The log's redaction of one line, with a few registered secret values, as every sink applies it.</summary>
[MemoryDiagnoser]
public class LogRedactionBenchmarks
{
    [Params("plain", "url", "json")]
    public string Line = "plain";

    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 8; i++) LogRedaction.AddSecret("registered-secret-" + i);
        text = Line switch
        {
            "plain" => "SceneLoader: loaded SceneMain in 412 ms, 37 objects, 5 scripts",
            "url" => "WebRequest GET https://127.0.0.1:8080/getupdateinfo?app=dev&token=abcdef123456&page=2 done",
            _ => "login reply {\"user\":\"u1\",\"password\":\"hunter2hunter2\",\"room\":7}",
        };
    }

    [Benchmark]
    public string Apply() => LogRedaction.Apply(text);
}
