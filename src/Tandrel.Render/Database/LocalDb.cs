using System.Runtime.CompilerServices;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Services;

namespace Render.Database;

/// <summary>
/// The documents on disk: one file per document, named base path + "-" + name, holding indented JSON,
/// with a <see cref="CacheDb"/> in front. Files are replaced atomically, so a crash or a full disk in
/// the middle of a write leaves the previous saves intact, and a file that cannot be read is moved
/// aside before anything overwrites it.
/// </summary>
public sealed class LocalDb : IDatabase
{
    public const string _defaultJsonStr = "{}";

    // Time stamps in rows stay the text they were written as; read as dates they would come back
    // shifted to this machine's time zone.
    private static readonly JsonSerializerSettings ReadSettings = new() { DateParseHandling = DateParseHandling.None };

    // One store per running game (its service scope), over the data folder it sees.
    private static LocalDb? _singleton
    {
        get => ServiceScope.Current.Get(static () => new StrongBox<LocalDb?>()).Value;
        set => ServiceScope.Current.Get(static () => new StrongBox<LocalDb?>()).Value = value;
    }

    private readonly CacheDb _cacheDb = new();
    private readonly string _persistentPath;
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    public LocalDb(string persistentPath)
    {
        _persistentPath = persistentPath;
        baseSavePath = persistentPath;
    }

    /// <summary>The running game's store, over the current data folder.</summary>
    public static LocalDb Singleton => _singleton ??= new LocalDb(DataFolder.Path);

    /// <summary>Where document files go: the data folder, then the data folder + "/" + the game's uuid.</summary>
    public string baseSavePath { get; private set; }

    /// <summary>Drops the shared instance so the next use opens the current data folder afresh.</summary>
    public static void ResetSingleton() => _singleton = null;

    public static void Init(string uuid) => Singleton.InitBase(uuid);

    /// <summary>The document when it reads as one, else nothing. Same as <see cref="Load"/>.</summary>
    public static DbDocument? Get(string name) => Singleton.Select(name);

    public static DbDocument? Load(string name) => Get(name);

    /// <summary>Puts the document into the cache only; nothing is written until <see cref="Save(string)"/>.</summary>
    public static DbDocument Set(string name, DbDocument document)
    {
        Singleton._cacheDb.Update(name, document);
        return document;
    }

    public static DbDocument Save(string name, DbDocument document) => Set(name, document);

    /// <summary>
    /// The uuid comes from the game's document; a separator or a character no file name may hold is
    /// replaced by "_" so the files always stay inside the data folder.
    /// </summary>
    public void InitBase(string uuid)
    {
        var safe = SafeFileName(uuid);
        if (safe != uuid)
            Log.Warning($"The game uuid \"{uuid}\" cannot be part of a file name; its files are named after \"{safe}\".");
        baseSavePath = _persistentPath + "/" + safe;
    }

    public string PathOf(string query) => baseSavePath + "-" + query;

    public DbDocument? Select(string query)
    {
        var cached = _cacheDb.Select(query);
        if (cached != null)
            return cached;
        var path = PathOf(query);
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path) : _defaultJsonStr;
            if (string.IsNullOrWhiteSpace(text))
                text = _defaultJsonStr;
            var document = JsonConvert.DeserializeObject<DbDocument>(text, ReadSettings) ?? throw new JsonSerializationException("The document is null.");
            DropNulls(document, query);
            _cacheDb.Update(query, document);
            return document;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} query={1}", e.Message, query));
            // Not cached: the next read tries the file again. The file is kept until a write would replace it.
            _damaged.Add(query);
            return new DbDocument();
        }
    }

    /// <summary>Caches the document; writes the file only when it does not exist yet.</summary>
    public void Insert(string query, DbDocument data)
    {
        _cacheDb.Update(query, data);
        if (!File.Exists(PathOf(query)))
            Write(query, data);
    }

    /// <summary>Caches the document and always rewrites its file.</summary>
    public void Update(string query, DbDocument data)
    {
        _cacheDb.Update(query, data);
        Write(query, data);
    }

    public void Delete(string query)
    {
        _cacheDb.Delete(query);
        _damaged.Remove(query);
        var path = PathOf(query);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Empties the cache; the files stay.</summary>
    public void Destroy()
    {
        _cacheDb.Destroy();
        _damaged.Clear();
    }

    /// <summary>Writes the cached document to its file.</summary>
    public void Save(string name) => Update(name, Select(name) ?? new DbDocument());

    public Task<DbDocument?> SelectAsync(string query) => Task.FromResult(Select(query));

    public Task InsertAsync(string query, DbDocument data) => Task.Run(() => Insert(query, data));

    public Task UpdateAsync(string query, DbDocument data) => Task.Run(() => Update(query, data));

    public Task DeleteAsync(string query)
    {
        Delete(query);
        return Task.CompletedTask;
    }

    private void Write(string query, DbDocument data)
    {
        var path = PathOf(query);
        if (_damaged.Contains(query))
        {
            MoveAside(path);
            _damaged.Remove(query);
        }
        AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(data, Formatting.Indented));
    }

    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is '/' or '\\' || Array.IndexOf(invalid, chars[i]) >= 0)
                chars[i] = '_';
        }
        return new string(chars);
    }

    // A null table or row holds nothing, and every reader expects lists of rows and fields with a
    // value; null fields become JSON null.
    private static void DropNulls(DbDocument document, string query)
    {
        foreach (var (table, rows) in document.ToList())
        {
            if (rows == null)
            {
                document.Remove(table);
                Log.Warning($"Table {table} of {query} was null and is left out.");
                continue;
            }
            if (rows.RemoveAll(row => row == null) > 0)
                Log.Warning($"Empty rows of table {table} of {query} are left out.");
            foreach (var row in rows)
            {
                foreach (var (field, value) in row.ToList())
                {
                    if (value == null)
                        row[field] = JValue.CreateNull();
                }
            }
        }
    }

    private static void MoveAside(string path)
    {
        if (!File.Exists(path))
            return;
        var stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged." + stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = path + ".damaged." + stamp + "-" + n;
        File.Move(path, aside);
        Log.Error($"The unreadable file {path} was kept as {aside}.");
    }
}
