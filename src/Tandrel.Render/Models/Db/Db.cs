using System.Globalization;
using System.Text.RegularExpressions;
using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Render.Models.Db;

/// <summary>
/// The facade through which everything reads and writes game state. A value is addressed by a dotted
/// path of up to four segments: database ("db" for the game's own tables, "sys" for the system
/// tables), table, field and row id, as in sys.env.autoplay.1; shorter paths are completed with
/// "db", "base" and row 1. Writes to game tables follow the schema the game declares.
/// </summary>
public static partial class Db
{
    public const char Separator = '.';

    // Parsing depends on the text alone, so the cache serves every game; games on other threads share it.
    private static readonly ConcurrentDictionary<(string Path, char Separator), PathStruct> _cachedPath = new();

    // The schemas, the pending save and the listeners belong to the running game (its service scope).
    private static DbState State => ServiceScope.Current.Get(static () => new DbState());

    private static Dictionary<string, DbSchema> _dbConfig { get => State.dbConfig; set => State.dbConfig = value; }

    /// <summary>
    /// Brings a path into its four-segment form: characters other than word characters, "." and "/"
    /// are dropped, then "db", "base" and the row id 1 fill in what is missing. A path of more than
    /// four segments gives "".
    /// </summary>
    public static string FormatPath(string? path, char separator)
    {
        var cleaned = SafeRegex.Replace(NotPathCharacter(), path ?? "", "", -1);
        var segments = 1;
        foreach (var c in cleaned)
        {
            if (c == separator)
                segments++;
        }
        return segments switch
        {
            1 => "db" + separator + "base" + separator + cleaned + separator + "1",
            2 => "db" + separator + cleaned + separator + "1",
            3 => cleaned + separator + "1",
            4 => cleaned,
            _ => "",
        };
    }

    /// <summary>The parsed form of a path text, kept for the life of the process.</summary>
    public static PathStruct PathParse(string? path, char separator)
    {
        path ??= "";
        if (_cachedPath.TryGetValue((path, separator), out var cached))
            return cached;
        var formatted = FormatPath(path, separator);
        PathStruct parsed;
        if (formatted.Length == 0)
        {
            parsed = PathStruct.Invalid;
        }
        else
        {
            var segments = formatted.Split(separator);
            var id = int.TryParse(segments[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            parsed = new PathStruct(id, segments[0], segments[1], segments[2]);
        }
        _cachedPath[(path, separator)] = parsed;
        return parsed;
    }

    /// <summary>Takes the game's table schemas and starts every game table afresh from its defaults.</summary>
    public static void Install(Dictionary<string, DbSchema>? dbConfig, bool init)
    {
        dbConfig ??= new Dictionary<string, DbSchema>(StringComparer.Ordinal);
        // The stored schema is never compared: every install starts the game tables afresh.
        if (init || !ValidatorSchema(_dbConfig, dbConfig))
        {
            Log.Debug("db schema change, initialize game db...");
            _dbConfig = dbConfig;
            Init(dbConfig);
        }
    }

    /// <summary>Every game table gets a deep copy of its default rows; the dialogue log is emptied.</summary>
    public static void Init(Dictionary<string, DbSchema> dbConfig)
    {
        foreach (var (table, schema) in dbConfig)
        {
            var rows = new List<DbRow>();
            foreach (var defaultRow in schema.defaultValue ?? new List<Dictionary<string, JToken>>())
            {
                if (defaultRow != null)
                    rows.Add(CopyRow(defaultRow));
            }
            new DataAccessObject(table).Set(rows);
        }
        new GameLog().Set(new List<DbRow>());
    }

    /// <summary>Whether two schemas are the same; they are always taken as changed.</summary>
    public static bool ValidatorSchema(Dictionary<string, DbSchema>? stored, Dictionary<string, DbSchema>? given) => false;

    /// <summary>Any table of "db"; one of the four system tables of "sys"; nothing otherwise.</summary>
    public static DataAccessObject? GetDao(string dbName, string table) => dbName switch
    {
        "db" => new DataAccessObject(table),
        "sys" => table switch
        {
            "save" => new Save(),
            "env" => new Env(),
            "cg" => new Cg(),
            "game_log" => new GameLog(),
            _ => null,
        },
        _ => null,
    };

    /// <summary>
    /// The value at the path: the stored node itself, the schema default of a declared field the row
    /// lacks, the row count for the field "/count", or nothing. Texts are translated when asked and a
    /// language is set.
    /// </summary>
    public static JToken? Get(string? path, bool needTranslate)
    {
        var parsed = PathParse(path, Separator);
        var dao = GetDao(parsed.dbName, parsed.tableName);
        if (dao == null)
        {
            Log.Error("Db.Get invalid path " + path);
            return null;
        }
        var field = parsed.fieldName;
        if (field.Contains('/'))
        {
            if (field.AsSpan(1).SequenceEqual("count"))
                return new JValue(dao is Save slots ? slots.CountOfGameSlots() : dao.Get().Count);
            Log.Error("funcName not found!");
        }
        var row = dao.FindById(parsed.id);
        if (row == null)
        {
            Log.Debug("Db.Get null " + path);
            return null;
        }
        if (!TryGetField(row, field, out var value))
        {
            if (parsed.dbName == "db" && !string.IsNullOrWhiteSpace(field) && FindProperty(parsed.tableName, field) is { } property)
                return property.defaultValue?.DeepClone();
            return null;
        }
        if (needTranslate && value.Type == JTokenType.String && !string.IsNullOrWhiteSpace(GetLanguage()))
            return new JValue(I18n.Trans(field, TranslationsOf(row), (string)value!) ?? (string)value!);
        return value;
    }

    /// <summary>
    /// Writes the value at the path and returns what was stored. Game tables never gain rows here and
    /// store only declared fields, coerced to their type ("integer" clamped to its bounds, "string"
    /// cut to its length); a system table creates the row or field on demand.
    /// </summary>
    public static JToken? Set(string? path, JToken? value)
    {
        var stored = Store(path, value);
        if (stored != null)
            State.RaiseChanged(FormatPath(path, Separator), stored);
        return stored;
    }

    /// <summary>A value was stored by <see cref="Set"/>: the full four-segment path and the stored value.</summary>
    public static event Action<string, JToken>? Changed
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    private static JToken? Store(string? path, JToken? value)
    {
        value ??= JValue.CreateNull();
        if (value is JValue { Value: double d } && !double.IsFinite(d) || value is JValue { Value: float f } && !float.IsFinite(f))
        {
            // No stored file can hold it: refused here rather than failing the whole save later.
            Log.Error("Db.Set refuses a number that is not finite at " + path);
            return null;
        }
        var parsed = PathParse(path, Separator);
        var dao = GetDao(parsed.dbName, parsed.tableName);
        if (dao == null)
        {
            Log.Error("Db.Set invalid path " + path);
            return null;
        }
        var isSys = parsed.dbName == "sys";
        var field = parsed.fieldName;
        var condition = dao.ConditionOfId(parsed.id);
        var row = dao.FindById(parsed.id);
        if (row == null)
        {
            if (!isSys)
            {
                Log.Debug("Db.Set key not exists " + path);
                return null;
            }
            return CreateSystemField(dao, condition, field, value);
        }
        // Ids are found by their text: a gallery row's id is stored as "1", which {"id": 1} does not
        // match, and the update would append a second row 1 instead of changing this one.
        if (!DataAccessObject.Matches(row, condition) && row.TryGetValue("id", out var storedId) && storedId != null)
            condition = new DbRow { ["id"] = storedId };
        var property = FindProperty(parsed.tableName, field);
        if (!TryGetField(row, field, out _))
        {
            if (isSys)
                return CreateSystemField(dao, condition, field, value);
            if (property?.defaultValue is { } defaultValue)
                row[field] = defaultValue.DeepClone();
        }
        if (string.IsNullOrWhiteSpace(property?.type) && !isSys)
            return null;
        var result = property is { } declared ? Coerce(declared, value) : value;
        row[field] = result;
        dao.UpdateOne(condition, new DbRow { [field] = result });
        return result;
    }

    /// <summary>The declared field of a game table, if the schema has it.</summary>
    public static DbSchemaProperty? FindProperty(string table, string field)
    {
        if (_dbConfig.TryGetValue(table, out var schema) && schema.items.properties is { } properties && properties.TryGetValue(field, out var property))
            return property;
        return null;
    }

    private static JToken Coerce(DbSchemaProperty property, JToken value)
    {
        switch (property.type)
        {
            case "integer":
            {
                long n = Number.FromString(JsonText.Of(value));
                long stored = n;
                if (property.minimumStr() is { } minimum && n < Long.FromString(minimum))
                    stored = Long.FromString(minimum);
                if (property.maximumStr() is { } maximum && n > Long.FromString(maximum))
                    stored = Long.FromString(maximum);
                return new JValue(stored);
            }
            case "string":
            {
                if (property.maxLengthStr() is not { } maxLengthText)
                    return value;
                var maxLength = Long.FromString(maxLengthText);
                var text = JsonText.Of(value);
                // A negative limit is a broken schema, not a reason to wipe the value.
                if (maxLength < 0 || text.Length <= maxLength)
                    return value;
                var length = (int)maxLength;
                // Never keep half of a surrogate pair.
                if (length > 0 && char.IsHighSurrogate(text[length - 1]))
                    length--;
                return new JValue(text[..length]);
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// A system table's row or field that does not exist yet goes through the table's own create rule;
    /// nothing is returned when the table has none.
    /// The new row carries the condition's fields too (the row id, or a save slot's key), so the
    /// same path finds it again.
    /// </summary>
    private static JToken? CreateSystemField(DataAccessObject dao, DbRow condition, string field, JToken value)
    {
        var row = new DbRow(condition) { [field] = value };
        // The dialogue log has no such rule (its entries come from the scenes): nothing was stored.
        return dao.UpdateOrCreateOne(condition, row) == null ? null : value;
    }

    private static bool TryGetField(DbRow row, string field, out JToken value)
    {
        if (row.TryGetValue(field, out var found) && found != null && found.Type != JTokenType.Null)
        {
            value = found;
            return true;
        }
        value = null!;
        return false;
    }

    private static List<I18nConfig> TranslationsOf(DbRow row)
    {
        var list = new List<I18nConfig>();
        if (row.TryGetValue("t", out var t) && t is JArray entries)
        {
            foreach (var entry in entries)
            {
                if (entry is JObject)
                    list.Add(new I18nConfig(entry));
            }
        }
        return list;
    }

    private static DbRow CopyRow(IEnumerable<KeyValuePair<string, JToken>> source)
    {
        var copy = new DbRow();
        foreach (var (key, value) in source)
            copy[key] = value?.DeepClone()!;
        return copy;
    }

    /// <summary>Characters other than word characters (in any script), "." and "/".</summary>
    [GeneratedRegex(@"[^\w./]", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex NotPathCharacter();
}
