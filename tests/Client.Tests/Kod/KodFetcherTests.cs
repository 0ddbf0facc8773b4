/*
 * Tests the two components that fetch PDF and text files from the drive: a request message with a
 * file record goes in, and a local path or the text itself comes out as another message. Put
 * places content on the fake server and builds the matching record, and Ask posts that record. The
 * tests then pump frames until the answer is recorded and compare it with the server's request
 * log, which shows whether the cache or the network supplied the file. The fetchers write into the
 * posted record, so some tests read results from it.
 */
using System.Text;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Kod;

public class KodFetcherTests : KodTest
{
    public KodFetcherTests(FakeKodServer server) : base(server)
    {
        new SceneObject("pdf").AddComponent<VRSDKPDFKODController>();
        new SceneObject("txt").AddComponent<VRSDKTXTKODController>();
        Record(nameof(VrDispMessageType.KODGetPDFPath), nameof(VrDispMessageType.KODGetTxtString));
        // Gives the two new components a frame before the first request is posted.
        Host.Step(1);
    }

    WsMediaFile Put(string path, string content, string name = "", bool isupdate = false)
    {
        // Stored as UTF-8 bytes, so the text test with Chinese characters also checks the decoding
        // on the way back.
        Server.DataFiles[path] = Encoding.UTF8.GetBytes(content);
        return new WsMediaFile { url = Server.BaseUrl + path, name = name, isupdate = isupdate };
    }

    static void Ask(VrDispMessageType kind, WsMediaFile file) => MessageDispatcher.Post(kind.ToString(), null, file);

    [Fact]
    public void A_pdf_asked_twice_while_it_downloads_is_fetched_and_announced_once()
    {
        var file = Put("/data/User/ann/home/Docs/a.pdf", "%PDF-1.4 fake", "a.pdf");
        Ask(VrDispMessageType.KODGetOnePDF, file);
        // A separate record with the same address and name must join the running download, so the
        // match rests on the contents and not on the object.
        Ask(VrDispMessageType.KODGetOnePDF, new WsMediaFile { url = file.url, name = "a.pdf" });
        Assert.True(Pump(() => PostedAs(nameof(VrDispMessageType.KODGetPDFPath)).Count > 0));
        // Lets a possible second download or answer arrive before the counts below are taken.
        Settle();

        var path = (string)Assert.Single(PostedAs(nameof(VrDispMessageType.KODGetPDFPath))).Data!;
        Assert.Equal("%PDF-1.4 fake", File.ReadAllText(path));
        Assert.Single(Server.Requests("/data/User/ann/home/Docs/a.pdf"));
        // The fetcher fills in the cache key on the record it was given: the MD5 of the address,
        // an underscore, the name and a closing underscore. This record has no modification time
        // set.
        Assert.Equal(VRUtils.GetMD5(file.url + "_a.pdf_"), file.fileMd5);
    }

    [Fact]
    public void A_cached_text_is_announced_without_a_new_download_and_a_refresh_posts_nothing()
    {
        var file = Put("/data/User/ann/home/notes.txt", "第一行\nline two", "notes.txt");
        Ask(VrDispMessageType.KODGetOneTxt, file);
        Assert.True(Pump(() => PostedAs(nameof(VrDispMessageType.KODGetTxtString)).Count == 1));
        // Same address and name as the first record, so the text comes from the cache; the request
        // count at the end stays at one.
        Ask(VrDispMessageType.KODGetOneTxt, new WsMediaFile { url = file.url, name = "notes.txt" });
        Assert.True(Pump(() => PostedAs(nameof(VrDispMessageType.KODGetTxtString)).Count == 2));
        // With isupdate set, the cached text must not be announced again, and for this already
        // cached file no second request reaches the server either.
        Ask(VrDispMessageType.KODGetOneTxt, new WsMediaFile { url = file.url, name = "notes.txt", isupdate = true });
        Settle();
        Host.Step(10);

        Assert.Equal(["第一行\nline two", "第一行\nline two"], PostedAs(nameof(VrDispMessageType.KODGetTxtString)).Select(m => (string)m.Data!));
        Assert.Single(Server.Requests("/data/User/ann/home/notes.txt"));
    }

    [Fact]
    public void A_nameless_file_takes_its_name_from_the_address()
    {
        var file = Put("/data/User/ann/home/dir/notes.txt", "hello");
        // The server keeps the file under the path without the query. The name must be taken from
        // the last path segment with "?v=3" cut off, giving "notes.txt".
        file.url += "?v=3";
        Ask(VrDispMessageType.KODGetOneTxt, file);
        Assert.True(Pump(() => PostedAs(nameof(VrDispMessageType.KODGetTxtString)).Count == 1));

        Assert.Equal(("notes.txt", ""), (file.name, file.mtime));
        Assert.EndsWith(".txt", LocalFileCache.GetOneFile(file.fileMd5!)!.Path);
    }

    [Fact]
    public void A_hostile_name_stays_inside_the_cache_folder()
    {
        // The address is ordinary and just the display name climbs out of the folder, so this
        // tests how the local path is built.
        var file = Put("/data/User/ann/home/evil.pdf", "x", "../../../evil.pdf");
        Ask(VrDispMessageType.KODGetOnePDF, file);
        Assert.True(Pump(() => PostedAs(nameof(VrDispMessageType.KODGetPDFPath)).Count == 1));

        // GetFullPath resolves any ".." segments first; comparing the raw text could accept a path
        // that starts in the cache folder and then leaves it.
        string path = Path.GetFullPath((string)PostedAs(nameof(VrDispMessageType.KODGetPDFPath))[0].Data!);
        Assert.StartsWith(Path.GetFullPath(LocalFileCache.RootDirectory), path);
    }

    [Fact]
    public void A_failed_download_shows_the_name_and_error_and_a_cancelled_one_nothing()
    {
        // Nothing was put at this address, so the server answers 404.
        Ask(VrDispMessageType.KODGetOnePDF, new WsMediaFile { url = Server.BaseUrl + "/data/missing.pdf", name = "missing.pdf" });
        Assert.True(Pump(() => Infos.Count == 1));
        Assert.Equal(string.Format(Text("VRController", "VROrderController_0"), "missing.pdf") + "HTTP/1.1 404 Not Found", Infos[0].Text);
        Assert.Equal(((int)InfoColor.black, 3f), (Infos[0].Color, Infos[0].Seconds));

        Ask(VrDispMessageType.KODGetOneTxt, new WsMediaFile { url = Server.BaseUrl + "/data/slow.stall", name = "slow.txt" });
        // The cancel must hit a running transfer, so the test waits until the server has seen the
        // request.
        Assert.True(Pump(() => Server.Requests("/data/slow.stall").Count == 1));
        MessageDispatcher.Post(nameof(VrDispMessageType.CancelAllDownload), "", true);
        Settle();
        // The text fetcher's downloads show their progress; a cancel adds no failure line.
        Assert.All(Infos.Skip(1), i => Assert.StartsWith("slow.txt  " + Text("Caches", "CacheProgress"), i.Text));
        // Assert.All passes on an empty sequence, so this line makes sure that progress was shown
        // at all.
        Assert.Contains(Infos, i => i.Text.StartsWith("slow.txt", StringComparison.Ordinal));
        Assert.Empty(PostedAs(nameof(VrDispMessageType.KODGetTxtString)));
    }

    [Fact]
    public void Messages_without_a_file_record_are_ignored()
    {
        // Data of the wrong type and null data must both be dropped before any request is made.
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOnePDF), null, "a.pdf");
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneTxt), null, null);
        Settle();
        Assert.Empty(Server.Log);
    }
}
