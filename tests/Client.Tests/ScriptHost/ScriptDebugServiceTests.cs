using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.ScriptHost;

namespace NorvexVR.Tests.ScriptHost;

[Collection("Engine")]
public sealed class ScriptDebugServiceTests
{
    [Fact]
    public void The_listener_is_off_unless_switched_on()
    {
        Assert.False(ScriptDebugService.Enabled);
        var domain = new ScriptDomain(ScriptDomainKind.Main, "HotFix_Project");
        Assert.Null(ScriptDebugService.Start(domain, 0));
        Assert.Null(domain.Debug);
    }

    [Fact]
    public void When_switched_on_it_listens_on_loopback_only_and_describes_its_domain()
    {
        var domain = new ScriptDomain(ScriptDomainKind.Main, "HotFix_Project");
        domain.LoadAssembly(new MemoryStream(BuiltinScripts.Dll), null);
        ScriptDebugService? service;
        ScriptDebugService.Enabled = true;
        try { service = ScriptDebugService.Start(domain, 0); }
        finally { ScriptDebugService.Enabled = false; }

        Assert.NotNull(service);
        Assert.Same(service, domain.Debug);
        Assert.Equal(IPAddress.Loopback, service.LocalEndpoint.Address);
        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, service.Port);
            using var reader = new StreamReader(client.GetStream());
            var info = JObject.Parse(reader.ReadLine()!);
            Assert.Equal("Main", (string?)info["kind"]);
            Assert.Equal("HotFix_Project", (string?)info["name"]);
            Assert.Equal(domain.Assembly!.ManifestModule.ModuleVersionId.ToString(), (string?)info["mvid"]);
        }

        domain.Release();
        Assert.Null(domain.Debug);
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, service.Port));
    }
}
