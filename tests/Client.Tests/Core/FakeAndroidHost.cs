using NorvexVR.Platform.Android;

namespace NorvexVR.Tests.Core;

/// <summary>Records every host call; throws <see cref="Failure"/> when one is set.</summary>
public sealed class FakeAndroidHost : IAndroidHost
{
    public readonly List<(string ClassName, string Method, string Text)> Calls = [];
    public Exception? Failure;

    public void CallStatic(string className, string method, string text)
    {
        if (Failure is not null) throw Failure;
        Calls.Add((className, method, text));
    }
}
