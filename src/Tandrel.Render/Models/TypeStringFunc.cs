using System.Globalization;
using System.Reflection;
using System.Text;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Models.Db;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.Models;

/// <summary>
/// The functions a "/" template can call, such as /languageGetCode(1). Arguments arrive expanded, as
/// texts; numbers are read as the first integer in the text. Every result is a text.
/// </summary>
public static class TypeStringFunc
{
    private static readonly HashSet<string> Operations = typeof(TypeStringFunc)
        .GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Select(m => m.Name)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether a public operation of this class has the name (the template's name with its first letter upper-cased).</summary>
    public static bool IsOperation(string name) => Operations.Contains(name);

    /// <summary>Runs the template function of that call name; "" for a name that is none, or too few arguments.</summary>
    public static string Invoke(string funcName, IReadOnlyList<string> args)
    {
        var needed = funcName switch
        {
            "getRandomStringFromArray" or "languageGetCode" or "languageGetDisplayName" or "languageButtonVisible" => 1,
            "gameLogText" => 2,
            "cgImgVisible" or "cgLockTextVisible" => 3,
            "getDbValueByPagination" => 4,
            _ => 0,
        };
        if (needed == 0)
            return "";
        if (args.Count < needed)
        {
            Log.Error($"{funcName} needs {needed} arguments, got {args.Count}");
            return "";
        }
        return funcName switch
        {
            "getRandomStringFromArray" => GetRandomStringFromArray(args[0]),
            "languageGetCode" => LanguageGetCode(Number.FromString(args[0])),
            "languageGetDisplayName" => LanguageGetDisplayName(Number.FromString(args[0])),
            "languageButtonVisible" => LanguageButtonVisible(Number.FromString(args[0])),
            "cgImgVisible" => CgImgVisible(Number.FromString(args[0]), Number.FromString(args[1]), Number.FromString(args[2])),
            "cgLockTextVisible" => CgLockTextVisible(Number.FromString(args[0]), Number.FromString(args[1]), Number.FromString(args[2])),
            "gameLogText" => GameLogText(Number.FromString(args[0]), args[1]),
            _ => GetDbValueByPagination(args[0], Number.FromString(args[1]), Number.FromString(args[2]), Number.FromString(args[3]), args.Count > 4 ? args[4] : null),
        };
    }

    /// <summary>One element of a marked array text (or of a text split at ","), chosen at random.</summary>
    public static string GetRandomStringFromArray(string array)
    {
        var marked = array.StartsWith(TypeString.ArrayMark, StringComparison.Ordinal);
        var elements = (marked ? array[TypeString.ArrayMark.Length..] : array).Split(',');
        var chosen = elements[Random.Shared.Next(elements.Length)];
        return chosen.Replace(TypeString.CommaEscape, ",", StringComparison.Ordinal);
    }

    /// <summary>
    /// The index-th language of the game, from 1: the default language first, then the others
    /// alphabetically; "" beyond the end.
    /// </summary>
    public static string LanguageGetCode(int index)
    {
        var languages = Languages();
        return index >= 1 && index <= languages.Count ? languages[index - 1] : "";
    }

    /// <summary>The short name the game gives that language (the last entry for the code wins), else the code.</summary>
    public static string LanguageGetDisplayName(int index)
    {
        var code = LanguageGetCode(index);
        var name = code;
        foreach (var config in Game.StaticData.app.meta.langConfigList ?? new())
        {
            if (config.code == code)
                name = config.shortName ?? "";
        }
        return name;
    }

    public static string LanguageButtonVisible(int index) => Truth(!string.IsNullOrWhiteSpace(LanguageGetCode(index)));

    /// <summary>Whether gallery picture n = index + pageSize × (page − 1) exists and is unlocked.</summary>
    public static string CgImgVisible(int page, int pageSize, int index)
    {
        var n = PageItem(page, pageSize, index);
        var cg = new Cg();
        return Truth(cg.Get().Count >= n && cg.IsUnlock((int)n));
    }

    /// <summary>Whether the lock text of gallery picture n shows: the picture exists and is still locked.</summary>
    public static string CgLockTextVisible(int page, int pageSize, int index)
    {
        var n = PageItem(page, pageSize, index);
        var cg = new Cg();
        return Truth(!(cg.Get().Count < n || cg.IsUnlock((int)n)));
    }

    /// <summary>
    /// Title and content of the first count dialogue-log entries, oldest first for "asc" and newest
    /// first otherwise; each present title and content ends with a line break.
    /// </summary>
    public static string GameLogText(int count, string order)
    {
        if (count <= 0)
            return "";
        var entries = new GameLog().Get().ToList();
        var ascending = order == "asc";
        // A stable sort, so entries that share an id keep their order in the log.
        var ordered = ascending ? entries.OrderBy(DataAccessObject.IdOf) : entries.OrderByDescending(DataAccessObject.IdOf);
        var text = new StringBuilder();
        foreach (var entry in ordered.Take(count))
        {
            AppendLine(text, entry, "title");
            AppendLine(text, entry, "content");
        }
        return text.ToString();
    }

    /// <summary>
    /// The text of the database value at dbPath + "." + n, n = index + pageSize × (page − 1); "" when
    /// there is none. The format "YYYY/MM/DD" shows a time stamp as its date.
    /// </summary>
    public static string GetDbValueByPagination(string dbPath, int page, int pageSize, int index, string? format = null)
    {
        var n = PageItem(page, pageSize, index);
        var value = Db.Db.Get(dbPath + "." + n.ToString(CultureInfo.InvariantCulture), false);
        if (value == null)
            return "";
        if (format == "YYYY/MM/DD" && AsDate(value) is { } date)
            return date.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
        return value is JArray array ? TypeString.RenderArray(array, marked: false) : JsonText.Of(value);
    }

    private static List<string> Languages()
    {
        var app = Game.StaticData.app;
        var defaultLanguage = app.default_lang ?? "";
        var others = (app.meta.languages ?? new())
            .Where(code => !string.IsNullOrWhiteSpace(code) && code != defaultLanguage)
            .Select(code => code!)
            .OrderBy(code => code, StringComparer.Ordinal)
            .ToList();
        others.Insert(0, defaultLanguage);
        return others;
    }

    private static long PageItem(int page, int pageSize, int index) => index + (long)pageSize * (page - 1L);

    private static string Truth(bool value) => value ? "True" : "False";

    private static void AppendLine(StringBuilder text, DbRow entry, string field)
    {
        if (entry.TryGetValue(field, out var value) && JsonText.Of(value) is { Length: > 0 } line)
            text.Append(line).Append('\n');
    }

    private static DateTimeOffset? AsDate(JToken value)
    {
        if (value is JValue { Value: DateTimeOffset stamp })
            return stamp;
        if (value is JValue { Value: DateTime date })
            return new DateTimeOffset(date);
        return DateTimeOffset.TryParse(JsonText.Of(value), CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var parsed) ? parsed : null;
    }
}
