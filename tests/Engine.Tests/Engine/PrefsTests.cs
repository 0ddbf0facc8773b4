/*
 * Exercises Prefs and ProtectedPrefs against real files in a temporary folder made for each test
 * instance. The constructor captures log output, records messages about preferences and points the
 * engine at the folder; Restart then configures it again so that later reads must come from disk.
 * Prefs changes reach the disk only through a save, while ProtectedPrefs writes on each change, so
 * tests save before Restart for the first and not for the second. Dispose removes the global hooks
 * before it deletes the folder.
 */
using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

/// <summary>
/// The stores, Application and DefaultLogHandler are static, so these tests must not overlap with
/// others that configure the engine. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class PrefsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvexvr-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly List<(string Text, LogType Type)> logged = [];
    /// <summary>
    /// Held in a field so that Dispose unsubscribes the same delegate that the constructor
    /// subscribed.
    /// </summary>
    private readonly LogCallback record;

    public PrefsTests()
    {
        DefaultLogHandler.Output = TextWriter.Synchronized(output);
        // The event can be raised on whichever thread logs, hence the lock. The filter keeps
        // unrelated engine messages out of the tests that expect no message or exactly one.
        record = (text, _, type) =>
        {
            if (text.Contains("prefs.") || text.Contains("Preferences"))
                lock (logged)
                    logged.Add((text, type));
        };
        Application.logMessageReceivedThreaded += record;
        Restart();
    }

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= record;
        DefaultLogHandler.Output = null;
        // A test that never writes may leave no folder, and Directory.Delete throws when the path
        // is missing.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    private string ProtectedFile => Path.Combine(folder, "prefs.protected");

    private string KeyFile => Path.Combine(folder, "prefs.key");

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        // Mixes non-ASCII letters with quotes and control characters, which JSON has to escape and
        // restore.
        const string text = "Ünïcode 中文 \"quoted\"\n\ttab";
        Prefs.SetString("name", text);
        Prefs.SetString("", "empty key");
        Prefs.SetString("blank", "");
        Prefs.SetInt("count", int.MinValue);
        Prefs.SetFloat("ratio", 0.1f);
        Prefs.SetFloat("negative zero", -0f);
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("infinite", float.NegativeInfinity);
        // A key holds one entry whatever its type: the later string replaces the int, so after the
        // restart GetInt falls back to its default of 7.
        Prefs.SetInt("replaced", 1);
        Prefs.SetString("replaced", "now text");
        Prefs.Save();

        Restart();

        Assert.Equal(text, Prefs.GetString("name"));
        Assert.Equal("empty key", Prefs.GetString(""));
        Assert.True(Prefs.HasKey("blank"));
        Assert.Equal("", Prefs.GetString("blank", "default"));
        Assert.Equal(int.MinValue, Prefs.GetInt("count"));
        // Bit patterns are compared because -0f equals 0f as a number, so an ordinary comparison
        // would not notice a lost sign.
        foreach (var (key, value) in new[] { ("ratio", 0.1f), ("negative zero", -0f), ("nan", float.NaN), ("infinite", float.NegativeInfinity) })
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Prefs.GetFloat(key)));
        Assert.Equal("now text", Prefs.GetString("replaced"));
        Assert.Equal(7, Prefs.GetInt("replaced", 7));
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    [InlineData("int", "string")]
    [InlineData("int", "float")]
    [InlineData("float", "string")]
    [InlineData("float", "int")]
    public void A_get_of_another_type_returns_the_default(string stored, string asked)
    {
        switch (stored)
        {
            case "string": Prefs.SetString("k", "5"); break;
            case "int": Prefs.SetInt("k", 5); break;
            default: Prefs.SetFloat("k", 5f); break;
        }

        // The object type boxes each result as its own type, so an int -1 and a float -1 stay
        // distinct in the comparison below. No conversion is expected even where one is possible,
        // such as the string "5" read as an int.
        object got = asked switch
        {
            "string" => Prefs.GetString("k", "default"),
            "int" => Prefs.GetInt("k", -1),
            _ => Prefs.GetFloat("k", -1f),
        };

        Assert.Equal(asked switch { "string" => "default", "int" => -1, _ => (object)-1f }, got);
        // A read of the wrong type must leave the stored entry in place.
        Assert.True(Prefs.HasKey("k"));
    }

    [Fact]
    public void Only_saved_changes_and_deletions_reach_the_disk()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.Save();
        // Set after the last save, so the restart has to drop it.
        Prefs.SetInt("unsaved", 3);
        Restart();
        Assert.Equal((1, 2, false), (Prefs.GetInt("a"), Prefs.GetInt("b"), Prefs.HasKey("unsaved")));

        Prefs.DeleteKey("a");
        // SaveAll must write Prefs too; the deletion of "a" is otherwise only in memory when
        // Restart rereads the file.
        Application.SaveAll();
        Restart();
        Assert.Equal((false, true), (Prefs.HasKey("a"), Prefs.HasKey("b")));

        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("b"));
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_no_temporary_file()
    {
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt("i", i);
            Prefs.Save();
        }

        // The exact list also shows that using Prefs alone creates no key file or protected file.
        Assert.Equal([PrefsFile], Directory.GetFiles(folder));
        Restart();
        Assert.Equal(2, Prefs.GetInt("i"));
    }

    [Theory]
    [InlineData("{ not json SECRETVALUE")]
    [InlineData("[\"SECRETVALUE\"]")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"SECRETVALUE\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"colour\",\"value\":\"SECRETVALUE\"}}}")]
    [InlineData("{\"version\":2,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"SECRETVALUE\"}}}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(folder);
        // The constructor has already configured the engine, so this relies on the store reading
        // its file at first use and not when it is configured.
        File.WriteAllText(PrefsFile, content);

        Assert.Equal("default", Prefs.GetString("a", "default"));

        // The rejected content is kept unchanged under the .bad name. That holds for the empty
        // file as well, which counts as corrupt and not as an empty store.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".bad"));
        var (text, type) = Assert.Single(logged);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("prefs.json.bad", text);
        // The warning may name the file but must not quote from it, since preference values could
        // then end up in logs.
        Assert.DoesNotContain("SECRETVALUE", text);
        Assert.DoesNotContain("SECRETVALUE", output.ToString());

        Prefs.SetString("a", "fresh");
        Prefs.Save();
        Restart();
        Assert.Equal("fresh", Prefs.GetString("a"));
    }

    [Fact]
    public void Concurrent_writers_lose_nothing()
    {
        const int threads = 8, each = 200;
        // Each worker writes its own keys, 8 × 200 = 1600 in all, and saves at i = 0, 50, 100 and
        // 150, so saves overlap with sets from other threads. The Save after the loop covers
        // entries set since the last one inside it.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < each; i++)
            {
                Prefs.SetInt($"{t}/{i}", i);
                if (i % 50 == 0)
                    Prefs.Save();
            }
        });
        Prefs.Save();

        Restart();

        // The default of -1 lies outside the written range, so a lost entry cannot pass for a
        // stored 0.
        for (int t = 0; t < threads; t++)
            for (int i = 0; i < each; i++)
                Assert.Equal(i, Prefs.GetInt($"{t}/{i}", -1));
    }

    [Fact]
    public void Protected_values_are_on_disk_at_once_and_survive_a_restart()
    {
        ProtectedPrefs.SetString("token", "abc");
        ProtectedPrefs.SetInt("tries", 3);
        ProtectedPrefs.SetString("gone", "x");
        ProtectedPrefs.DeleteKey("gone");

        // No save comes before this restart, so the two sets and the deletion must each have been
        // written by the call itself.
        Restart();

        Assert.Equal(("abc", 3, false), (ProtectedPrefs.GetString("token"), ProtectedPrefs.GetInt("tries"), ProtectedPrefs.HasKey("gone")));
        Assert.Equal(-1, ProtectedPrefs.GetInt("token", -1));
        // The two stores do not share keys: a protected name is invisible to Prefs.
        Assert.False(Prefs.HasKey("token"));
        ProtectedPrefs.DeleteAll();
        Restart();
        Assert.False(ProtectedPrefs.HasKey("token"));
    }

    [Fact]
    public void The_protected_file_holds_neither_key_nor_value_in_any_text_form()
    {
        const string name = "room_password_NAMEMARK", secret = "s3cret-VALUEMARK-中文";
        ProtectedPrefs.SetString(name, secret);

        byte[] content = File.ReadAllBytes(ProtectedFile);

        // The file opens with the four ASCII bytes NVPP and a byte of 1. Other tests here count
        // their offsets from the end of these five bytes.
        Assert.Equal("NVPP"u8.ToArray().Append((byte)1), content.Take(5));
        foreach (Encoding encoding in new[] { Encoding.UTF8, Encoding.Unicode, Encoding.BigEndianUnicode })
        {
            // The marks are searched for on their own as well, so a name or secret stored in
            // pieces is still noticed if its mark stays whole.
            foreach (string text in new[] { name, secret, "NAMEMARK", "VALUEMARK" })
                Assert.Equal(-1, content.AsSpan().IndexOf(encoding.GetBytes(text)));
        }
        Assert.False(File.Exists(PrefsFile));
        Assert.DoesNotContain("VALUEMARK", output.ToString());
    }

    [Fact]
    public void Protected_files_are_readable_by_the_owner_only()
    {
        // File.GetUnixFileMode is not supported on Windows and would throw there.
        if (OperatingSystem.IsWindows())
            return;
        ProtectedPrefs.SetString("token", "abc");
        // The second write replaces an existing file, so the check covers the mode after a rewrite
        // and not just after creation.
        ProtectedPrefs.SetString("token", "def");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ProtectedFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        Assert.Equal(32, new FileInfo(KeyFile).Length);
    }

    [Fact]
    public void Every_protected_write_uses_a_fresh_nonce()
    {
        ProtectedPrefs.SetString("token", "same");
        byte[] first = File.ReadAllBytes(ProtectedFile);
        ProtectedPrefs.SetString("token", "same");
        byte[] second = File.ReadAllBytes(ProtectedFile);

        // The nonce takes the 12 bytes after the five-byte header, offsets 5 to 16. With a new
        // one, the bytes from offset 33 on differ too, although key and value are the same.
        Assert.NotEqual(first.Skip(5).Take(12), second.Skip(5).Take(12));
        Assert.NotEqual(first.Skip(33), second.Skip(33));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(33)]
    [InlineData(-1)]
    public void A_tampered_protected_file_reads_as_empty_and_is_kept_aside(int offset)
    {
        const string secret = "VALUEMARK";
        ProtectedPrefs.SetString("token", secret);
        byte[] content = File.ReadAllBytes(ProtectedFile);
        // A negative offset counts from the end, so -1 picks the last byte. XOR with 0x20 flips a
        // single bit, which guarantees that the byte changes.
        content[offset < 0 ? content.Length + offset : offset] ^= 0x20;
        File.WriteAllBytes(ProtectedFile, content);
        // Without this the store would answer from the values it already holds in memory and never
        // see the altered file.
        Restart();

        Assert.False(ProtectedPrefs.HasKey("token"));
        Assert.Equal("", ProtectedPrefs.GetString("token"));

        Assert.Equal(content, File.ReadAllBytes(ProtectedFile + ".bad"));
        var (text, type) = Assert.Single(logged);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("prefs.protected", text);
        Assert.DoesNotContain(secret, text);
        Assert.DoesNotContain(secret, output.ToString());

        ProtectedPrefs.SetString("token", "again");
        Restart();
        Assert.Equal("again", ProtectedPrefs.GetString("token"));
    }

    [Fact]
    public void Another_install_cannot_open_the_protected_file()
    {
        ProtectedPrefs.SetString("token", "abc");
        string other = folder + "-other";
        Directory.CreateDirectory(other);
        try
        {
            // Only the protected file is copied. The other folder has no prefs.key from the first,
            // so the content cannot be opened there.
            File.Copy(ProtectedFile, Path.Combine(other, "prefs.protected"));
            Application.Configure(new EngineOptions { DataDir = other });

            Assert.False(ProtectedPrefs.HasKey("token"));
            Assert.Contains(logged, l => l.Text.Contains("not authentic"));
        }
        finally
        {
            // Dispose deletes only the main folder, so this second one is removed here even when
            // an assertion fails.
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_key_file_is_replaced_and_the_old_secrets_read_as_empty()
    {
        ProtectedPrefs.SetString("token", "abc");
        // A valid key file has 32 bytes; three make it unusable.
        File.WriteAllBytes(KeyFile, [1, 2, 3]);
        Restart();

        // The replacement key cannot open what the old one wrote, so the earlier token is gone,
        // but new values can be stored and read again.
        Assert.False(ProtectedPrefs.HasKey("token"));
        ProtectedPrefs.SetString("token", "new");
        Restart();

        Assert.Equal("new", ProtectedPrefs.GetString("token"));
        Assert.Equal(32, new FileInfo(KeyFile).Length);
        Assert.True(File.Exists(KeyFile + ".bad"));
    }

    /// <summary>A new store over the same folder reads everything back from disk, as after a restart.</summary>
    private void Restart() => Application.Configure(new EngineOptions { DataDir = folder });
}
