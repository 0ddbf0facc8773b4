using System.Linq.Expressions;
using NorvexVR.Engine;
using SQLite;

namespace NorvexVR.Caches;

/// <summary>
/// The cache database "LocalCache.db": one row per cached file, scene bundle and avatar model, on one
/// connection for the whole process. Every statement is built by the mapper with parameters. Main thread
/// only; the file cache opens and closes it.
/// </summary>
public static class LocalCacheDB
{
    const string FileName = "LocalCache.db";
    const string TextGroup = "Caches";

    // Waiting longer than this for another holder of the file would stall the frame at start-up.
    static readonly TimeSpan BusyWait = TimeSpan.FromMilliseconds(250);

    static SQLiteConnection? db;
    // The mapper's own table mappings are shared by all connections; this connection's tables are kept here.
    static readonly HashSet<string> mapped = new(StringComparer.Ordinal);

    /// <summary>The database file of this instance.</summary>
    public static string DatabasePath => LocalFileCache.InstanceRoot(Application.persistentDataPath) + FileName;

    internal static bool IsOpen => db is not null;

    /// <summary>
    /// Opens the connection, creating the file when missing. A file that is not a database, is damaged or
    /// stays locked is moved aside and created anew; a file that still cannot be opened throws.
    /// </summary>
    public static void Init()
    {
        Dispose();
        string path = DatabasePath;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            db = OpenChecked(path);
        }
        catch (SQLiteException e) when (IsUnusable(e.Result))
        {
            string aside = MoveAside(path);
            Debug.LogError($"LocalCacheDB: {path} cannot be used ({e.Result}); moved aside to {System.IO.Path.GetFileName(aside)} and created anew");
            db = OpenChecked(path);
        }
    }

    /// <summary>
    /// Loads the SQLite library and builds the mapper's mappings of the cache's rows on a throwaway in-memory
    /// database, so that the first <see cref="Init"/> and table creation on the main thread find them ready.
    /// Any thread; it touches no file, and a failure is left for the real open to meet and report.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            using var c = Connect(":memory:");
            Configure(c);
            // twice: the second pass takes the path of a database that already has the tables
            for (int pass = 0; pass < 2; pass++)
            {
                c.CreateTable<LocalFile>();
                c.CreateTable<WsRemoteScene>();
                c.CreateTable<LocalAvatar>();
            }
        }
        catch (Exception e) when (e is SQLiteException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
        }
    }

    static SQLiteConnection Connect(string path) => new(new SQLiteConnectionString(path,
        SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: true));

    static string Configure(SQLiteConnection c)
    {
        c.BusyTimeout = BusyWait;
        // Write-ahead logging without a sync per commit keeps a row write to tens of microseconds on the
        // main thread; a crash can lose the last rows but never damages the file.
        c.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
        c.Execute("PRAGMA synchronous=NORMAL");
        return c.ExecuteScalar<string>("PRAGMA quick_check(1)");
    }

    static SQLiteConnection OpenChecked(string path)
    {
        var c = Connect(path);
        try
        {
            string check = Configure(c);
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw SQLiteException.New(SQLite3.Result.Corrupt, check ?? "quick_check failed");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static bool IsUnusable(SQLite3.Result r) =>
        r is SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile or SQLite3.Result.Busy or SQLite3.Result.Locked;

    /// <summary>Renames the file and its journal companions with one free suffix; returns the new name.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".broken-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".broken-" + stamp + "-" + n;
        File.Move(path, aside);
        foreach (string tail in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + tail)) File.Move(path + tail, aside + tail, overwrite: true);
        return aside;
    }

    /// <summary>
    /// Ensures the table of <typeparamref name="T"/>. When the connection has already mapped a table named
    /// <paramref name="tableName"/>, warns and returns false; an existing table keeps its rows.
    /// </summary>
    public static bool CreateTable<T>(string tableName) where T : new()
    {
        if (HasTable(tableName))
        {
            Debug.LogWarning(FormatText(LanguageDataBase.GetLanguageString(TextGroup, "LocalCacheDB"), tableName));
            return false;
        }
        Connection.CreateTable<T>();
        mapped.Add(db!.GetMapping<T>().TableName);
        return true;
    }

    /// <summary>Whether the connection has already mapped a table of that name.</summary>
    public static bool HasTable(string tableName)
    {
        return db is not null && tableName is not null && mapped.Contains(tableName);
    }

    /// <summary>Inserts the row, or replaces the row with the same primary key.</summary>
    public static int Add<T>(T row) => Connection.InsertOrReplace(row);

    /// <summary>Deletes the row with that row's primary key; returns how many rows went.</summary>
    public static int Delete(object objOrPrimaryKey) => Connection.Delete(objOrPrimaryKey);

    /// <summary>The first row that matches, or none.</summary>
    public static T? Get<T>(Expression<Func<T, bool>> predicate) where T : new() => Connection.Find(predicate);

    /// <summary>All rows of the table, read when enumerated.</summary>
    public static TableQuery<T> GetTable<T>() where T : new() => Connection.Table<T>();

    public static LocalAvatar? GetLocalAvatar(string glbId) => ByKey<LocalAvatar>(glbId);

    public static WsRemoteScene? GetRemoteScene(string Id) => ByKey<WsRemoteScene>(Id);

    public static LocalFile? GetLocalFile(string sign) => ByKey<LocalFile>(sign);

    public static List<LocalFile> GetAllLocalFileData() => db is null ? new() : db.Table<LocalFile>().ToList();

    public static List<LocalAvatar> GetAllLocalAvatar() => db is null ? new() : db.Table<LocalAvatar>().ToList();

    public static List<WsRemoteScene> GetAllLocalScene() => db is null ? new() : db.Table<WsRemoteScene>().ToList();

    public static void UpdateLocalFile(LocalFile row) => db?.Update(row);

    public static void UpdateLocalAvatar(LocalAvatar row) => db?.Update(row);

    public static void UpdateLocalScene(WsRemoteScene row) => db?.Update(row);

    /// <summary>Deletes the <see cref="LocalFile"/> rows of many signs in one transaction.</summary>
    internal static int DeleteLocalFiles(IReadOnlyCollection<string> signs)
    {
        int n = 0;
        Connection.RunInTransaction(() =>
        {
            foreach (string sign in signs) n += db!.Delete<LocalFile>(sign);
        });
        return n;
    }

    /// <summary>Closes the connection if it is open.</summary>
    public static void Dispose()
    {
        var c = db;
        db = null;
        mapped.Clear();
        foreach (var lookup in lookups.Values) lookup?.Dispose();
        lookups.Clear();
        c?.Close();
    }

    static T? ByKey<T>(string key) where T : new()
    {
        if (key is null) return default;
        var c = Connection;
        if (!lookups.TryGetValue(typeof(T), out var lookup))
        {
            var map = c.GetMapping<T>();
            // The kept statement reads text columns only; other record types go through the mapper.
            lookup = map.Columns.All(col => col.ColumnType == typeof(string)) ? new KeyLookup(c, map) : null;
            lookups[typeof(T)] = lookup;
        }
        return lookup is null ? c.Find<T>(key) : (T?)lookup.Find(key, static () => new T());
    }

    static readonly Dictionary<Type, KeyLookup?> lookups = new();

    /// <summary>
    /// One prepared primary-key query kept for the connection's life: a look-up binds the key and reads one
    /// row, without preparing the statement again. The columns are named, so an older table's order does not matter.
    /// </summary>
    sealed class KeyLookup : IDisposable
    {
        static readonly IntPtr Transient = new(-1);
        readonly SQLiteConnection connection;
        readonly TableMapping.Column[] columns;
        readonly SQLitePCL.sqlite3_stmt statement;

        public KeyLookup(SQLiteConnection connection, TableMapping map)
        {
            this.connection = connection;
            columns = map.Columns;
            string names = string.Join(", ", columns.Select(col => "\"" + col.Name + "\""));
            statement = SQLite3.Prepare2(connection.Handle, $"select {names} from \"{map.TableName}\" where \"{map.PK!.Name}\" = ?");
        }

        public object? Find(string key, Func<object> create)
        {
            SQLite3.Reset(statement);
            SQLite3.BindText(statement, 1, key, -1, Transient);
            try
            {
                var r = SQLite3.Step(statement);
                if (r == SQLite3.Result.Done) return null;
                if (r != SQLite3.Result.Row) throw SQLiteException.New(r, SQLite3.GetErrmsg(connection.Handle));
                object row = create();
                for (int i = 0; i < columns.Length; i++)
                    columns[i].SetValue(row, SQLite3.ColumnType(statement, i) == SQLite3.ColType.Null ? null : SQLite3.ColumnString(statement, i));
                return row;
            }
            finally
            {
                SQLite3.Reset(statement);
            }
        }

        public void Dispose() => SQLite3.Finalize(statement);
    }

    static SQLiteConnection Connection => db ?? throw new InvalidOperationException("LocalCacheDB is not open; call LocalFileCache.Open first.");

    static string FormatText(string format, string arg)
    {
        if (!format.Contains("{0}", StringComparison.Ordinal)) return format + " " + arg;
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg); }
        catch (FormatException) { return format + " " + arg; }
    }
}
