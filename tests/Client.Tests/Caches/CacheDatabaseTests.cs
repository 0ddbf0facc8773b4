/*
 * Checks the SQLite store behind the cache: its schema, replacement of rows, lookups, the separate
 * place per instance number and recovery from an unusable file. The base class is told not to open
 * the cache, so a test can first prepare what opening depends on, such as InstanceNumber, a script
 * pipe or a spoiled file, and then call LocalFileCache.Open. Rows go through LocalCacheDB; where
 * the file itself matters, a raw SQLiteConnection reads or locks it beside the cache.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;
using SQLite;

namespace NorvexVR.Tests.Caches;

public class CacheDatabaseTests(CacheHttpServer server) : CacheTest(server, open: false)
{
    [Fact]
    public void Lists_are_empty_and_updates_do_nothing_before_the_database_is_open()
    {
        LocalCacheDB.Dispose();
        Assert.Empty(LocalCacheDB.GetAllLocalScene());
        Assert.Empty(LocalCacheDB.GetAllLocalFileData());
        Assert.Empty(LocalCacheDB.GetAllLocalAvatar());
        // While closed, the lists come back empty and this update is dropped without an exception,
        // but a lookup by key throws, so callers must open the database before they ask for a row.
        LocalCacheDB.UpdateLocalScene(new WsRemoteScene { id = "x" });
        Assert.False(LocalCacheDB.HasTable("LocalFile"));
        Assert.Throws<InvalidOperationException>(() => LocalCacheDB.GetLocalFile("x"));
    }

    [Fact]
    public void The_file_holds_the_three_tables_with_text_columns_in_order_and_a_second_open_keeps_the_rows()
    {
        using var log = new LogCapture();
        LocalFileCache.Open();
        LocalCacheDB.Add(new WsRemoteScene { id = "s", name = "n", localpath = "a", Time = "t1", version = "1" });
        // Same id, so the row is replaced as a whole: localpath and Time become null instead of
        // keeping a and t1.
        LocalCacheDB.Add(new WsRemoteScene { id = "s", name = "n2", version = "2" });
        // The existing name gives false and one warning. The name RemoteScene is not taken, so the
        // next call gives true, yet the table list below shows only the table named after the
        // type.
        Assert.False(LocalCacheDB.CreateTable<LocalFile>("LocalFile"));
        Assert.True(LocalCacheDB.CreateTable<WsRemoteScene>("RemoteScene"));
        Assert.Single(log.Texts(LogType.Warning), w => w.Contains("LocalFile"));

        LocalFileCache.Open();

        var scene = Assert.Single(LocalCacheDB.GetAllLocalScene());
        Assert.Equal(("n2", "2", null, null), (scene.name, scene.version, scene.localpath, scene.Time));
        // Closed first, so that the raw connection reads the finished file on its own.
        LocalFileCache.Close();
        using var raw = new SQLiteConnection(Path.Combine(DataDir, "LocalCache.db"));
        var tables = raw.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
        Assert.Equal(["LocalAvatar", "LocalFile", "WsRemoteScene"], tables);
        Assert.Equal(["Sign", "Path", "Name", "Time"], raw.GetTableInfo("LocalFile").Select(c => c.Name));
        Assert.Equal(["id", "name", "path", "version", "intro", "icon", "bundle", "localpath", "Time"], raw.GetTableInfo("WsRemoteScene").Select(c => c.Name));
        Assert.Equal(["id", "path", "bundle", "version", "glb", "glbkind", "headkind", "name", "intro", "icon", "localpath", "Time"],
            raw.GetTableInfo("LocalAvatar").Select(c => c.Name));
        Assert.All(raw.QueryScalars<string>("SELECT type FROM pragma_table_info('LocalAvatar')"), t => Assert.Equal("varchar", t));
        Assert.Equal(1, raw.ExecuteScalar<int>("SELECT pk FROM pragma_table_info('LocalFile') WHERE name = 'Sign'"));
    }

    [Fact]
    public void Lookups_and_conditions_are_parameters_so_quotes_in_keys_are_plain_text()
    {
        LocalFileCache.Open();
        // Pasted into the SQL text, this key would make the condition true for row a as well;
        // getting q, and deleting one row rather than two, shows that it is compared as a value.
        string key = "x' OR '1'='1";
        LocalCacheDB.Add(new LocalFile { Sign = "a", Path = "p" });
        LocalCacheDB.Add(new LocalFile { Sign = key, Path = "q" });
        Assert.Equal("q", LocalCacheDB.GetLocalFile(key)!.Path);
        Assert.Null(LocalCacheDB.GetLocalFile("x' OR '1'='2"));
        Assert.Equal("a", LocalCacheDB.Get<LocalFile>(f => f.Path == "p")!.Sign);
        Assert.Null(LocalCacheDB.Get<LocalFile>(f => f.Path == "' OR 1=1 --"));
        Assert.Equal(2, LocalCacheDB.GetTable<LocalFile>().Count());
        Assert.Equal(1, LocalCacheDB.Delete(new LocalFile { Sign = key }));
        LocalCacheDB.UpdateLocalFile(new LocalFile { Sign = "a", Path = "p2" });
        Assert.Equal("p2", LocalCacheDB.GetLocalFile("a")!.Path);
    }

    [Theory]
    [InlineData(null, "LocalCache.db", "FileCache/")]
    [InlineData(3, "3/LocalCache.db", "3/FileCache/")]
    public void Each_instance_has_its_own_database_and_folders(int? instance, string db, string files)
    {
        // Set before Open, which works out the paths from it. Null keeps database and files
        // directly in the data folder; 3 puts both under a subfolder 3.
        LocalFileCache.InstanceNumber = () => instance;
        LocalFileCache.Open();
        Assert.Equal(Application.persistentDataPath + "/" + db, LocalCacheDB.DatabasePath);
        Assert.Equal(Application.persistentDataPath + "/" + files, LocalFileCache.RootDirectory);
        Assert.True(File.Exists(LocalCacheDB.DatabasePath));
        Assert.True(Directory.Exists(LocalFileCache.AvatarDirectory) && Directory.Exists(LocalFileCache.sysDirectory));
    }

    [Fact]
    public void Two_instances_do_not_see_each_others_rows()
    {
        LocalFileCache.InstanceNumber = () => 1;
        LocalFileCache.Open();
        LocalCacheDB.Add(new LocalFile { Sign = "one", Path = "p1" });
        // Closing before the number changes ends the use of the first file; the row of instance 1
        // must still be there when it is opened again.
        LocalFileCache.Close();
        LocalFileCache.InstanceNumber = () => 2;
        LocalFileCache.Open();
        Assert.Null(LocalCacheDB.GetLocalFile("one"));
        LocalCacheDB.Add(new LocalFile { Sign = "two", Path = "p2" });
        LocalFileCache.Close();
        LocalFileCache.InstanceNumber = () => 1;
        LocalFileCache.Open();
        Assert.Equal(["one"], LocalCacheDB.GetAllLocalFileData().Select(f => f.Sign));
        Assert.True(File.Exists(Path.Combine(DataDir, "1", "LocalCache.db")) && File.Exists(Path.Combine(DataDir, "2", "LocalCache.db")));
    }

    [Fact]
    public void The_scripts_name_the_cache_root_and_an_answer_that_is_no_text_keeps_the_data_folder()
    {
        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        string root = Path.Combine(DataDir, "scripts-root");
        object? answer = root;
        // The lambda captures the variable answer, so assigning 42 later changes what the next
        // Open is told without a new pipe.
        pipe.CallFunction = (name, _) => name == "GetCacheFileLocalPathRoot" ? answer : null;
        LocalFileCache.Open();
        Assert.Equal(root + "/FileCache/", LocalFileCache.RootDirectory);
        Assert.True(Directory.Exists(LocalFileCache.RootDirectory));

        answer = 42;
        LocalFileCache.Open();
        Assert.Equal(Application.persistentDataPath + "/FileCache/", LocalFileCache.RootDirectory);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged")]
    [InlineData("locked")]
    public void A_corrupt_or_locked_database_file_is_moved_aside_and_created_anew_with_one_error_line(string kind)
    {
        string path = Path.Combine(DataDir, "LocalCache.db");
        SQLiteConnection? holder = null;
        if (kind == "garbage") File.WriteAllBytes(path, CacheHttpServer.Content(8192, 3));
        else
        {
            LocalFileCache.Open();
            // About 60,000 characters of paths spread the table over many pages, so the 16,384
            // bytes overwritten in the damaged case, from 4096 on, hit pages in use.
            for (int i = 0; i < 300; i++) LocalCacheDB.Add(new LocalFile { Sign = "s" + i, Path = new string('p', 200) });
            LocalFileCache.Close();
            if (kind == "damaged")
            {
                // Overwrite pages behind the header: the file still opens but its b-trees are broken.
                using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
                f.Position = 4096;
                f.Write(CacheHttpServer.Content(4096 * 4, 5));
            }
            else
            {
                holder = new SQLiteConnection(path);
                holder.ExecuteScalar<string>("PRAGMA locking_mode=EXCLUSIVE");
                holder.BeginTransaction();
                holder.Execute("DELETE FROM LocalFile WHERE Sign = 's1'");
            }
        }
        // Started after the preparation, so the one expected error can only come from the Open
        // below.
        using var log = new LogCapture();

        LocalFileCache.Open();

        var error = Assert.Single(log.Texts(LogType.Error));
        Assert.StartsWith("LocalCacheDB: " + path + " cannot be used", error);
        // The -wal and -shm companions of the moved file are left out of the count.
        Assert.Single(Directory.GetFiles(DataDir, "LocalCache.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Empty(LocalCacheDB.GetAllLocalFileData());
        LocalCacheDB.Add(new LocalFile { Sign = "new", Path = "p" });
        Assert.Equal("p", LocalCacheDB.GetLocalFile("new")!.Path);
        holder?.Rollback();
        holder?.Dispose();
    }
}
