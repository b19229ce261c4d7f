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
/// the middle of a write leaves the previous saves intact, and a file that cannot be read exactly is
/// moved aside before anything overwrites it. A storage fault is one logged error line: the run goes
/// on from the cache and the file on disk stays as it was.
/// </summary>
public sealed class LocalDb : IDatabase
{
    public const string _defaultJsonStr = "{}";

    /// <summary>Game uuids longer than this (in UTF-8 bytes) are shortened in file names, leaving room for the document's name.</summary>
    public const int MaxUuidBytes = 160;

    // One store per running game (its service scope), over the data folder it sees.
    private static LocalDb? _singleton
    {
        get => ServiceScope.Current.Get(static () => new StrongBox<LocalDb?>()).Value;
        set => ServiceScope.Current.Get(static () => new StrongBox<LocalDb?>()).Value = value;
    }

    private readonly CacheDb _cacheDb = new();
    private readonly string _persistentPath;
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    // Documents whose file must not be replaced in this run: it could not be read, or not kept aside.
    private readonly HashSet<string> _unwritable = new(StringComparer.Ordinal);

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
    /// replaced by "_" so the files always stay inside the data folder, and a uuid too long for a file
    /// name is cut and keeps a hash of itself, so the same game always finds the same files.
    /// </summary>
    public void InitBase(string uuid)
    {
        var safe = AtomicFile.ShortenedName(SafeFileName(uuid), MaxUuidBytes);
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
        byte[]? bytes;
        try
        {
            if (Directory.Exists(path))
                throw new IOException("it is a folder");
            // A device or a FIFO may never end (think of a link to /dev/zero).
            if (FileKind.IsSpecial(path))
                throw new IOException("it is not a regular file");
            bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save {path} cannot be read: {StorageException.ReasonOf(e)}; it is not saved in this run. query={query}");
            _unwritable.Add(query);
            var empty = new DbDocument();
            _cacheDb.Update(query, empty);
            return empty;
        }
        try
        {
            var repaired = false;
            var document = bytes == null ? new DbDocument() : ReadDocument(bytes, query, out repaired);
            if (repaired)
                _damaged.Add(query);
            _cacheDb.Update(query, document);
            return document;
        }
        catch (StoredJsonException e)
        {
            Log.Error($"The save {path} cannot be read ({e.Message}); it will be kept aside before it is replaced. query={query}");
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
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save {path} cannot be deleted: {StorageException.ReasonOf(e)}.");
        }
    }

    /// <summary>Empties the cache; the files stay.</summary>
    public void Destroy()
    {
        _cacheDb.Destroy();
        _damaged.Clear();
        _unwritable.Clear();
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
        if (_unwritable.Contains(query))
        {
            Log.Error($"The save {path} is not written: it could not be read or kept aside in this run; the file stays as it was.");
            return;
        }
        string text;
        try
        {
            text = StoredJson.Write(JToken.FromObject(data));
        }
        catch (StoredJsonException e)
        {
            Log.Error($"The save {path} is not written: {e.Message}; the previous file is kept.");
            return;
        }
        try
        {
            if (_damaged.Contains(query) && File.Exists(path))
            {
                var aside = DamagedCopy.KeepAside(path);
                Log.Error($"The unreadable file {path} was kept as {aside}.");
            }
            _damaged.Remove(query);
            AtomicFile.WriteAllText(path, text);
        }
        catch (StorageException e)
        {
            _unwritable.Add(query);
            Log.Error(e.Message + " The save is not written in this run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save {path} cannot be written: {StorageException.ReasonOf(e)}; the previous file is kept.");
        }
    }

    /// <summary>
    /// The document in the bytes: an object of tables, each a list of rows. A null table or row is
    /// left out and <paramref name="repaired"/> tells so, because the original then differs from what
    /// will be written.
    /// </summary>
    private static DbDocument ReadDocument(byte[] bytes, string query, out bool repaired)
    {
        repaired = false;
        var value = StoredJson.Read(bytes);
        if (value == null)
            return new DbDocument();
        if (value is not JObject tables)
            throw new StoredJsonException("it does not hold one JSON object of tables");
        var document = new DbDocument();
        foreach (var table in tables.Properties())
        {
            if (table.Value.Type == JTokenType.Null)
            {
                repaired = true;
                Log.Warning($"Table {table.Name} of {query} was null and is left out.");
                continue;
            }
            if (table.Value is not JArray rows)
                throw new StoredJsonException($"the table {table.Name} is not a list of rows");
            var list = new List<DbRow>();
            foreach (var row in rows)
            {
                if (row.Type == JTokenType.Null)
                {
                    repaired = true;
                    continue;
                }
                if (row is not JObject fields)
                    throw new StoredJsonException($"a row of the table {table.Name} is not an object");
                var read = new DbRow();
                foreach (var field in fields.Properties())
                    read[field.Name] = field.Value;
                list.Add(read);
            }
            if (list.Count < rows.Count)
                Log.Warning($"Empty rows of table {table.Name} of {query} are left out.");
            document[table.Name] = list;
        }
        return document;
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
}
