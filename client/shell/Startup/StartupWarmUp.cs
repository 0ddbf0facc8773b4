using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;

namespace NorvexVR.Client.Shell;

/// <summary>
/// Pays, on a pool thread while the window opens, the first-use costs (library loads, type set-up, compiled
/// code) of libraries the first frames use on the main thread. It leaves nothing the client reads but the
/// libraries' own caches, and it is never waited for.
/// </summary>
public static class StartupWarmUp
{
    public static Task Start() => Task.Run(Run);

    static void Run()
    {
        LocalCacheDB.Prepare();
        // the configuration reader and the scripts' codec
        JObject.Parse("""{"a":1,"b":"c"}""", new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
        JsonSerializer.Create(new JsonSerializerSettings());
    }
}
