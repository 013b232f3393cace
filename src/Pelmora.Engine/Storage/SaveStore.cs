using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelmora.Engine.Storage;

/// <summary>
/// The saved game: a typed key-value table in one SQLite file (<c>save.db</c>) in the data folder. Every setter
/// commits before it returns (WAL, synchronous=FULL), so a kill at any moment keeps every value already written.
/// Values carry their type tag; a key read as another type answers the stored value where it converts without
/// loss (a float 12 read as an int is 12), and the default otherwise (with a warning). A value that cannot be
/// read as the type written over it is kept aside (table <c>kv_aside</c>) before it is replaced. A file that is not a readable database is moved aside as <c>save.db.damaged-&lt;time&gt;</c> and the
/// game starts from defaults.
/// </summary>
public sealed class SaveStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "save.db";

    private const string TagInt = "int";
    private const string TagBool = "bool";
    private const string TagFloat = "float";
    private const string TagString = "string";
    private const string TagIntList = "int[]";
    private const string EnumPrefix = "enum:";

    private static SaveStore? _default;

    private readonly object _gate = new();
    private readonly HashSet<string> _convertedWarned = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;

    private SaveStore(string path, SqliteConnection connection, bool inMemory)
    {
        FilePath = path;
        _connection = connection;
        IsInMemory = inMemory;
    }

    /// <summary>
    /// The store the game uses. The App opens the data folder's file at start-up; until then (tests, tools) it is
    /// an in-memory store, so nothing run outside the App reads or alters a player's real save.
    /// </summary>
    public static SaveStore Default
    {
        get => _default ??= OpenInMemory();
        set => _default = value;
    }

    /// <summary>A store that lives only as long as the process (tests, and runs without a data folder).</summary>
    public static SaveStore OpenInMemory() => new(":memory:", OpenMemory(), true);

    public string FilePath { get; }

    /// <summary>True when the file could not be opened at all and values live only until the process ends.</summary>
    public bool IsInMemory { get; }

    /// <summary>Where a damaged file was moved, when this open found one.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>How long a writer waits for another process holding the file before giving up.</summary>
    public static int BusyTimeoutMilliseconds { get; set; } = DefaultBusyTimeoutMilliseconds;

    private const int DefaultBusyTimeoutMilliseconds = 10_000;

    public static SaveStore Open(string folder, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(Path.GetFullPath(folder), fileName);
        string? movedTo = null;
        try
        {
            return Finish(new SaveStore(path, OpenChecked(path), false), null);
        }
        catch (Exception e) when (IsDamage(e))
        {
            try
            {
                movedTo = MoveAside(path);
            }
            catch (Exception moveFailure)
            {
                Log.Error($"save file '{path}' is damaged ({Reason(e)}) and could not be moved aside ({moveFailure.Message}); progress of this run will not be kept");
                return new SaveStore(path, OpenMemory(), true);
            }

            Log.Error($"save file '{path}' is damaged ({Reason(e)}); it was moved to '{movedTo}' and the game starts from defaults");
        }
        catch (Exception e)
        {
            Log.Error($"save file '{path}' could not be opened ({Reason(e)}); progress of this run will not be kept");
            return new SaveStore(path, OpenMemory(), true);
        }

        try
        {
            return Finish(new SaveStore(path, OpenChecked(path), false), movedTo);
        }
        catch (Exception e)
        {
            Log.Error($"save file '{path}' could not be created ({Reason(e)}); progress of this run will not be kept");
            return Finish(new SaveStore(path, OpenMemory(), true), movedTo);
        }
    }

    // ---- typed access ------------------------------------------------------------------------

    public bool HasKey(string key) => Read(key) is not null;

    /// <summary>The stored type tag of a key ("int", "bool", "float", "string", "int[]", "enum:Name"), or null.</summary>
    public string? TypeOf(string key) => Read(key)?.Tag;

    public int GetInt(string key, int defaultValue = 0) =>
        Get(key, TagInt, defaultValue, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>False (one error logged) when the value could not be stored.</summary>
    public bool SetInt(string key, int value) => Write(key, TagInt, value.ToString(CultureInfo.InvariantCulture));

    public bool GetBool(string key, bool defaultValue = false) => Get(key, TagBool, defaultValue, static s => s == "1");

    /// <summary>False (one error logged) when the value could not be stored.</summary>
    public bool SetBool(string key, bool value) => Write(key, TagBool, value ? "1" : "0");

    public float GetFloat(string key, float defaultValue = 0f) =>
        Get(key, TagFloat, defaultValue, static s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>False (one error logged) when the value could not be stored.</summary>
    public bool SetFloat(string key, float value) => Write(key, TagFloat, value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") => Get(key, TagString, defaultValue, static s => s);

    /// <summary>False (one error logged) when the value could not be stored.</summary>
    public bool SetString(string key, string value) => Write(key, TagString, value ?? "");

    /// <summary>A fresh list each call; changing it changes nothing stored.</summary>
    public List<int> GetIntList(string key, IEnumerable<int>? defaultValue = null) =>
        Get(key, TagIntList, null, ParseList) ?? new List<int>(defaultValue ?? Array.Empty<int>());

    public bool SetIntList(string key, IEnumerable<int> values) =>
        Write(key, TagIntList, string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))));

    public TEnum GetEnum<TEnum>(string key, TEnum defaultValue = default) where TEnum : struct, Enum =>
        Get(key, EnumPrefix + typeof(TEnum).Name, defaultValue, static s => (TEnum)Enum.ToObject(typeof(TEnum), long.Parse(s, CultureInfo.InvariantCulture)));

    public bool SetEnum<TEnum>(string key, TEnum value) where TEnum : struct, Enum =>
        Write(key, EnumPrefix + typeof(TEnum).Name, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));

    void IPreferenceStore.SetInt(string key, int value) => SetInt(key, value);

    void IPreferenceStore.SetFloat(string key, float value) => SetFloat(key, value);

    void IPreferenceStore.SetString(string key, string value) => SetString(key, value);

    /// <summary>Values that were replaced while unreadable as the type written over them, oldest first.</summary>
    public IReadOnlyList<(string Key, string Tag, string Value)> KeptAside()
    {
        lock (_gate)
        {
            using var cmd = Connection.CreateCommand();
            cmd.CommandText = "SELECT key, type, value FROM kv_aside ORDER BY rowid";
            using var r = cmd.ExecuteReader();
            var list = new List<(string, string, string)>();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
            return list;
        }
    }

    public void DeleteKey(string key) => Execute("DELETE FROM kv WHERE key = $k", key);

    public void DeleteAll() => Execute("DELETE FROM kv", null);

    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            using var cmd = Connection.CreateCommand();
            cmd.CommandText = "SELECT key FROM kv ORDER BY key";
            using var r = cmd.ExecuteReader();
            var keys = new List<string>();
            while (r.Read()) keys.Add(r.GetString(0));
            return keys;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }

        if (ReferenceEquals(_default, this)) _default = null;
    }

    /// <summary>Drops the shared store so the next use reopens (tests switch data folders).</summary>
    internal static bool HasDefault => _default is not null;

    internal static void ResetDefault()
    {
        _default?.Dispose();
        _default = null;
        BusyTimeoutMilliseconds = DefaultBusyTimeoutMilliseconds;
    }

    // ---- internals ---------------------------------------------------------------------------

    private SqliteConnection Connection => _connection ?? throw new ObjectDisposedException(nameof(SaveStore));

    private T Get<T>(string key, string tag, T defaultValue, Func<string, T> parse)
    {
        var row = Read(key);
        if (row is null) return defaultValue;
        var text = row.Value.Value;
        if (row.Value.Tag != tag)
        {
            if (!TryConvert(row.Value.Tag, text, tag, out var converted))
            {
                Log.Warning($"save key '{key}' holds a {row.Value.Tag} value but was read as {tag}; the default is used");
                return defaultValue;
            }

            if (_convertedWarned.Add(key)) Log.Warning($"save key '{key}' holds a {row.Value.Tag} value read as {tag}; it converts without loss and is used");
            text = converted;
        }

        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Warning($"save key '{key}' holds an unreadable {tag} value; the default is used");
            return defaultValue;
        }
    }

    private (string Tag, string Value)? Read(string key)
    {
        lock (_gate)
        {
            try
            {
                using var cmd = Connection.CreateCommand();
                cmd.CommandText = "SELECT type, value FROM kv WHERE key = $k";
                cmd.Parameters.AddWithValue("$k", key);
                using var r = cmd.ExecuteReader();
                return r.Read() ? (r.GetString(0), r.GetString(1)) : null;
            }
            catch (SqliteException e)
            {
                Log.Error($"save key '{key}' could not be read: {e.Message}");
                return null;
            }
        }
    }

    private bool Write(string key, string tag, string value)
    {
        lock (_gate)
        {
            try
            {
                using var tx = Connection.BeginTransaction();
                using (var read = Connection.CreateCommand())
                {
                    read.Transaction = tx;
                    read.CommandText = "SELECT type, value FROM kv WHERE key = $k";
                    read.Parameters.AddWithValue("$k", key);
                    using var r = read.ExecuteReader();
                    if (r.Read() && !IsReadableAs(r.GetString(0), r.GetString(1), tag))
                    {
                        var (oldTag, oldValue) = (r.GetString(0), r.GetString(1));
                        r.Close();
                        // The old value could not be read as what replaces it; a read-modify-write built on the
                        // default would destroy it, so it is kept where a person can still find it.
                        using var aside = Connection.CreateCommand();
                        aside.Transaction = tx;
                        aside.CommandText = "INSERT INTO kv_aside(key, type, value, moved_at) VALUES($k, $t, $v, $at)";
                        aside.Parameters.AddWithValue("$k", key);
                        aside.Parameters.AddWithValue("$t", oldTag);
                        aside.Parameters.AddWithValue("$v", oldValue);
                        aside.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                        aside.ExecuteNonQuery();
                        Log.Warning($"save key '{key}' held a {oldTag} value that cannot be read as {tag}; it was kept aside (kv_aside) before the new value was written");
                    }
                }

                using var cmd = Connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO kv(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
                cmd.Parameters.AddWithValue("$k", key);
                cmd.Parameters.AddWithValue("$t", tag);
                cmd.Parameters.AddWithValue("$v", value);
                cmd.ExecuteNonQuery();
                // Durable when Commit returns (WAL, synchronous=FULL).
                tx.Commit();
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error($"save key '{key}' could not be written: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Whether a stored value reads as <paramref name="tag"/>: the same type and well formed, or a lossless conversion.</summary>
    private static bool IsReadableAs(string storedTag, string value, string tag) =>
        storedTag == tag ? IsWellFormed(tag, value) : TryConvert(storedTag, value, tag, out _);

    private static bool IsWellFormed(string tag, string value) => tag switch
    {
        TagInt => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        TagFloat => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        TagBool => value is "0" or "1",
        TagString => true,
        TagIntList => value.Length == 0 || value.Split(',').All(x => int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)),
        _ when tag.StartsWith(EnumPrefix, StringComparison.Ordinal) => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        _ => false,
    };

    /// <summary>
    /// A stored value in the text form of another type, when nothing is lost on the way: a whole float as an
    /// int, an int as a float it can hold exactly, 0/1 as a bool, a number written as a string, and so on.
    /// </summary>
    private static bool TryConvert(string fromTag, string value, string toTag, out string converted)
    {
        converted = "";
        if (!IsWellFormed(fromTag, value)) return false;
        var inv = CultureInfo.InvariantCulture;
        var fromNumber = fromTag is TagInt or TagFloat or TagBool || fromTag.StartsWith(EnumPrefix, StringComparison.Ordinal);
        switch (toTag)
        {
            case TagInt when fromNumber || fromTag == TagString:
                if (!double.TryParse(value, NumberStyles.Float, inv, out var d) || d != System.Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
                converted = ((int)d).ToString(inv);
                return true;
            case TagFloat when fromTag is TagInt || fromTag.StartsWith(EnumPrefix, StringComparison.Ordinal):
                var l = long.Parse(value, inv);
                if (System.Math.Abs(l) > 1L << 24) return false;
                converted = ((float)l).ToString("R", inv);
                return true;
            case TagFloat when fromTag == TagString:
                if (!float.TryParse(value, NumberStyles.Float, inv, out var f) || f.ToString("R", inv) != value.Trim()) return false;
                converted = value.Trim();
                return true;
            case TagBool when fromTag is TagInt or TagString:
                if (value is not ("0" or "1")) return false;
                converted = value;
                return true;
            case TagString when fromTag is TagInt or TagFloat:
                converted = value;
                return true;
            default:
                if (toTag.StartsWith(EnumPrefix, StringComparison.Ordinal) && fromTag == TagInt)
                {
                    converted = value;
                    return true;
                }

                return false;
        }
    }

    private void Execute(string sql, string? key)
    {
        lock (_gate)
        {
            try
            {
                using var cmd = Connection.CreateCommand();
                cmd.CommandText = sql;
                if (key is not null) cmd.Parameters.AddWithValue("$k", key);
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Error($"save store update failed: {e.Message}");
            }
        }
    }

    private static List<int>? ParseList(string s) =>
        s.Length == 0 ? new List<int>() : s.Split(',').Select(x => int.Parse(x, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();

    private static SaveStore Finish(SaveStore store, string? movedTo)
    {
        store.DamagedFileMovedTo = movedTo;
        return store;
    }

    private static SqliteConnection OpenChecked(string path)
    {
        // Look first through a read-only connection: closing a writable one on a damaged file lets SQLite
        // discard the -wal beside it, and that file belongs with the damaged one when it is moved aside.
        var existed = File.Exists(path);
        if (existed) CheckReadOnly(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections would keep the file open after Dispose and block moving a damaged one aside.
            Pooling = false,
            DefaultTimeout = System.Math.Max(1, BusyTimeoutMilliseconds / 1000),
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Pragma(c, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            // The read-only look above already checked an existing file; a file made just now has nothing to check.
            if (!existed)
            {
                var check = Scalar(c, "PRAGMA quick_check");
                if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) throw new SaveDamagedException($"quick_check reported: {check}");
            }

            var mode = Scalar(c, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) Log.Warning($"save file '{path}' runs in journal mode {mode}, not WAL");
            Pragma(c, "PRAGMA synchronous = FULL");
            Pragma(c, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL)");
            Pragma(c, AsideTable);
            var cols = Scalar(c, "SELECT group_concat(name, ',') FROM pragma_table_info('kv')");
            if (cols != "key,type,value") throw new SaveDamagedException($"unexpected table layout ({cols})");
            Scalar(c, "SELECT count(*) FROM kv");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void CheckReadOnly(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = System.Math.Max(1, BusyTimeoutMilliseconds / 1000),
        }.ToString();
        using var c = new SqliteConnection(cs);
        c.Open();
        Pragma(c, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
        var check = Scalar(c, "PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) throw new SaveDamagedException($"quick_check reported: {check}");
    }

    private const string AsideTable = "CREATE TABLE IF NOT EXISTS kv_aside (key TEXT NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL, moved_at TEXT NOT NULL)";

    private static SqliteConnection OpenMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        Pragma(c, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL)");
        Pragma(c, AsideTable);
        return c;
    }

    private static void Pragma(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }

    private static bool IsDamage(Exception e) => e switch
    {
        SaveDamagedException => true,
        // SQLITE_CORRUPT, SQLITE_NOTADB; a busy or locked file is not damage and is never moved.
        SqliteException s => s.SqliteErrorCode is 11 or 26,
        _ => false,
    };

    private static string Reason(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
        {
            if (!File.Exists(path + side)) continue;
            try { File.Move(path + side, target + side); }
            catch (IOException) { File.Delete(path + side); }
        }

        return target;
    }

    private sealed class SaveDamagedException : Exception
    {
        public SaveDamagedException(string message) : base(message)
        {
        }
    }
}
