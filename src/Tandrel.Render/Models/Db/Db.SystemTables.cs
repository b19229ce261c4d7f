using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;
// The document record; the scene model of the same name is another type.
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models.Db;

// Save slots, the current scene and snapshot, the language and the gallery, built on the system tables.
public static partial class Db
{
    /// <summary>A 1×1 PNG (8-bit grey with alpha, one opaque black pixel) for saves taken without a picture.</summary>
    public const string DefaultSnapshot = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNg+A8AAQIBANEay48AAAAASUVORK5CYII=";

    private static SaveState _cache { get => State.cache; set => State.cache = value; }

    /// <summary>What the next save will record.</summary>
    public static SaveState PendingSave => _cache;

    /// <summary>Forgets the game: its schemas and the pending save state.</summary>
    public static void Destroy()
    {
        _dbConfig = new Dictionary<string, DbSchema>(StringComparer.Ordinal);
        _cache = new SaveState();
    }

    public static void SetCurrentSceneUuid(string? uuid) => _cache.currentSceneUuid = uuid;

    /// <summary>Remembers the picture the next save shows; the default picture when none is given.</summary>
    public static string SetCurrentSnapshot(string? url)
    {
        _cache.snapshot = string.IsNullOrWhiteSpace(url) ? DefaultSnapshot : url;
        return _cache.snapshot;
    }

    /// <summary>
    /// Writes the game tables, the dialogue log, the pending scene and snapshot and the given audio
    /// into the slot of that key. An existing slot is overwritten and keeps its creation time. The
    /// caller writes the system document to disk.
    /// </summary>
    public static DbRow? Save(string key, IEnumerable<Element>? sounds)
    {
        var db = new Dictionary<string, List<DbRow>>(StringComparer.Ordinal);
        foreach (var (table, rows) in LocalDb.Get("db") ?? new DbDocument())
            db[table] = CopyRows(rows);
        var gameLog = CopyRows(new GameLog().Get());
        _cache.key = key;
        _cache.db = db;
        _cache.game_log = gameLog;
        _cache.sounds = RecordJson.ToArray(sounds);

        var app = new JObject { ["db"] = ToJson(db), ["game_log"] = ToJson(gameLog) };
        var row = new DbRow
        {
            ["currentSceneUuid"] = _cache.currentSceneUuid,
            ["snapshot"] = _cache.snapshot ?? DefaultSnapshot,
            ["key"] = key,
            ["app"] = app,
            ["sounds"] = _cache.sounds.DeepClone(),
        };
        return new Save().UpdateOrCreateOne(new DbRow { ["key"] = key }, row);
    }

    /// <summary>The slot of that key, or nothing.</summary>
    public static DbRow? HasSaveKey(string? key) => key == null ? null : new Save().FindOne(new DbRow { ["key"] = key });

    /// <summary>
    /// Restores the game tables and the dialogue log of the slot and returns the slot; nothing, and no
    /// change, when there is no such slot or it does not hold a readable game state.
    /// </summary>
    public static DbRow? Load(string? key)
    {
        var row = HasSaveKey(key);
        if (row == null || !row.TryGetValue("app", out var app) || app is not JObject state)
            return null;
        if (!TryReadTables(state["db"], out var tables) || !TryReadRows(state["game_log"] ?? new JArray(), out var gameLog))
        {
            // Half a restore would mix two games; the slot is left as it is for whoever can repair it.
            Log.Error($"The save slot {key} does not hold a readable game state; nothing was loaded.");
            return null;
        }
        var document = new DbDocument();
        foreach (var (table, rows) in tables)
            document[table] = rows;
        LocalDb.Set("db", document);
        new GameLog().Set(gameLog);
        return row;
    }

    /// <summary>Sets the translation locale and stores the language in the settings row.</summary>
    public static DbRow? SetLanguage(string? language, string? selectLanguage)
    {
        I18n.SetLocale(language ?? "");
        var row = new DbRow { ["id"] = 1, ["language"] = language, ["selectLanguage"] = selectLanguage };
        return new Env().UpdateOrCreateOne(new DbRow { ["id"] = 1 }, row);
    }

    /// <summary>The stored language; "" when the settings row has none; nothing without a settings row.</summary>
    public static string? GetLanguage()
    {
        var env = new Env().FindById(1);
        if (env == null)
            return null;
        return env.TryGetValue("language", out var language) ? JsonText.Of(language) : "";
    }

    /// <summary>Unlocks the gallery picture of that uuid, if the gallery has it.</summary>
    public static void SetCgUnlock(string? uuid)
    {
        if (string.IsNullOrEmpty(uuid))
            return;
        var condition = new DbRow { ["uuid"] = uuid };
        var cg = new Cg();
        if (cg.FindOne(condition) != null)
            cg.UpdateOrCreateOne(condition, new DbRow { ["unlock"] = true });
    }

    /// <summary>
    /// Rebuilds the gallery table from the game's gallery list: row n (from 1) is picture n, and each
    /// picture keeps the unlock it had under its uuid, wherever it was in the list before.
    /// </summary>
    public static void InstallCg(List<SceneRecord>? pictures)
    {
        var cg = new Cg();
        // The first row of each uuid, as a lookup by {"uuid": ...} would find it, without a scan per picture.
        var existing = new Dictionary<string, DbRow>(StringComparer.Ordinal);
        foreach (var old in cg.Get())
        {
            if (old.TryGetValue("uuid", out var oldUuid) && oldUuid is JValue { Type: JTokenType.String, Value: string text })
                existing.TryAdd(text, old);
        }
        var rows = new List<DbRow>();
        var n = 0;
        foreach (var picture in pictures ?? new List<SceneRecord>())
        {
            n++;
            var before = picture.uuid == null ? null : existing.GetValueOrDefault(picture.uuid);
            var unlock = before != null && before.TryGetValue("unlock", out var flag) && Cg.IsTrue(flag);
            var row = new DbRow();
            foreach (var property in RecordJson.ToObject(picture).Properties())
                row[property.Name] = property.Value;
            row["id"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row["unlock"] = unlock;
            rows.Add(row);
        }
        cg.Set(rows);
    }

    private static List<DbRow> CopyRows(List<DbRow>? rows)
    {
        var copy = new List<DbRow>();
        foreach (var row in rows ?? new List<DbRow>())
        {
            if (row != null)
                copy.Add(CopyRow(row));
        }
        return copy;
    }

    private static JObject ToJson(Dictionary<string, List<DbRow>> tables)
    {
        var result = new JObject();
        foreach (var (table, rows) in tables)
            result[table] = ToJson(rows);
        return result;
    }

    private static JArray ToJson(List<DbRow> rows)
    {
        var array = new JArray();
        foreach (var row in rows)
        {
            var item = new JObject();
            foreach (var (key, value) in row)
                item[key] = value?.DeepClone();
            array.Add(item);
        }
        return array;
    }

    private static bool TryReadTables(JToken? source, out Dictionary<string, List<DbRow>> tables)
    {
        tables = new Dictionary<string, List<DbRow>>(StringComparer.Ordinal);
        if (source is not JObject obj)
            return false;
        foreach (var property in obj.Properties())
        {
            if (!TryReadRows(property.Value, out var rows))
                return false;
            tables[property.Name] = rows;
        }
        return true;
    }

    private static bool TryReadRows(JToken? source, out List<DbRow> rows)
    {
        rows = new List<DbRow>();
        if (source is not JArray array)
            return false;
        foreach (var item in array)
        {
            if (item is not JObject obj)
                return false;
            var row = new DbRow();
            foreach (var property in obj.Properties())
                row[property.Name] = property.Value.DeepClone();
            rows.Add(row);
        }
        return true;
    }
}
