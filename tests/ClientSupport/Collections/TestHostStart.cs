using System.Runtime.CompilerServices;

namespace NorvexVR.Tests.Support;

/// <summary>The test host runs the client in its own process, so it makes the client's start-up switch itself.</summary>
static class TestHostStart
{
#pragma warning disable CA2255 // this is the test program's start-up, before any test runs client code
    [ModuleInitializer]
    internal static void Start() => ClientCulture.Apply();
#pragma warning restore CA2255
}
