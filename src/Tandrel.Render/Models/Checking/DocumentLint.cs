/*
 * Checks a game's raw JSON against the record layouts the player reads, and hands each problem to
 * the callback given at construction. Run collects the material paths, then WalkObject descends
 * through nested records by their layouts. Values without a layout of their own go to WalkFree,
 * whose texts are checked for placeholders and formulas. Missing media are gathered during the
 * walk and reported after it, when the number of places is known. The collected materials and
 * missing files are not cleared, so each document needs a new instance.
 */
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Render.Formulan;
using Render.Structs.Game;
using Render.Structs.Reading;
using Render.Utils;
using Tandrel.Engine.Assets;

namespace Render.Models.Checking;

/// <summary>
/// Reads the document as it stands on disk, beside the records the player made of it: keys the
/// player skips, templates that read tables or fields the database lacks, formulas its parser
/// refuses, and media files the game's folder or archive does not hold. Each value is visited once.
/// </summary>
internal sealed partial class DocumentLint
{
    /// <summary>The system tables a template can read through "sys.TABLE.FIELD".</summary>
    private static readonly string[] SystemTables = { "save", "env", "cg", "game_log" };

    /// <summary>Keys whose text names a file of the game.</summary>
    private static readonly HashSet<string> MediaKeys = new(StringComparer.Ordinal) { "url", "thumbUrl" };

    /// <summary>Element kinds whose url names one of the game's materials (several files), not a file.</summary>
    private static readonly HashSet<string> MaterialKinds = new(StringComparer.Ordinal) { "skeleton", "live2d" };

    private readonly Root _root;
    private readonly IAssetArchive? _archive;
    private readonly Action<CheckFinding> _add;
    /// <summary>
    /// Shared by all formula checks, which use it to parse and not to evaluate.
    /// </summary>
    private readonly Formulan.Formulan _formulas = TypeString.NewEngine();
    /// <summary>
    /// The archive's file names, compared with case; null without an archive, which turns the media
    /// check off.
    /// </summary>
    private readonly HashSet<string>? _assets;

    public DocumentLint(Root root, IAssetArchive? archive, Action<CheckFinding> add)
    {
        _root = root;
        _archive = archive;
        _add = add;
        _assets = archive == null ? null : new HashSet<string>(archive.List(), StringComparer.Ordinal);
    }

    /// <summary>The upload paths of the game's materials: a url naming one is not a file of its own.</summary>
    private readonly HashSet<string> _materials = new(StringComparer.Ordinal);

    public void Run(JToken document)
    {
        // Must run before the walk, because CheckMedia looks urls up in this set. A document that
        // is not an object, or has no such list, leaves it empty.
        foreach (var material in (document as JObject)?["appMaterials"] as JArray ?? new JArray())
        {
            if (material.SelectToken("upload.path") is JValue { Type: JTokenType.String } uploaded)
                _materials.Add((string)uploaded!);
        }
        // Owns whatever lies outside a scene, plugin or component. Its null uuid keeps that part
        // out of the printed finding, whereas an empty one prints as "(no uuid)".
        var game = new Owner("game", null, _root.app.name);
        if (document is JObject top)
            WalkObject(top, Root.Layout, "", game, top: true);
        foreach (var (url, missing) in _missingMedia)
        {
            // Count includes the first place, which the message names itself, so a count of 3
            // reads "in 2 more places".
            var others = missing.Count switch
            {
                1 => "",
                2 => " (and in one more place)",
                _ => $" (and in {missing.Count - 1} more places)",
            };
            // The archive cannot be null here: CheckMedia records an entry only when the file set
            // exists, and that is built from the archive.
            Add(CheckSeverity.Warning, missing.Owner, missing.Path,
                $"{missing.Path} names the file \"{url}\"{others}, which is not in {_archive!.Location}: the player asks the content server for it, and shows a placeholder when that has none");
        }
    }

    /// <summary>Each missing file is told once, at its first place, with the number of places naming it.</summary>
    private readonly Dictionary<string, MissingMedia> _missingMedia = new(StringComparer.Ordinal);

    private sealed class MissingMedia(Owner owner, string path)
    {
        public Owner Owner { get; } = owner;

        public string Path { get; } = path;

        /// <summary>
        /// Starts at 1 for the place that created the entry; CheckMedia adds one for each later
        /// place.
        /// </summary>
        public int Count { get; set; } = 1;
    }

    private sealed record Owner(string Subject, string? Uuid, string? Name);

    /// <summary>
    /// An empty path becomes null, which a finding takes as place unknown.
    /// </summary>
    private void Add(CheckSeverity severity, Owner owner, string path, string message) =>
        _add(new CheckFinding(severity, owner.Subject, owner.Uuid, owner.Name, message) { Path = path.Length == 0 ? null : path });

    /// <summary>
    /// Each key has one of three outcomes: unknown to the layout, it is reported and not descended
    /// into; known without a child layout, its value is walked freely; known with one, the nested
    /// records are walked by that layout. The top flag is set for the document root alone, where
    /// list items may become owners.
    /// </summary>
    private void WalkObject(JObject record, IRecordShape shape, string path, Owner owner, bool top = false)
    {
        foreach (var property in record.Properties())
        {
            var here = Join(path, property.Name);
            var key = shape.Match(property.Name);
            if (key == null)
            {
                var meant = Suggestions.Closest(property.Name, shape.Keys);
                var hint = meant == null ? "" : $" (did you mean \"{meant}\"?)";
                // A misspelt hook in a scene deserves its own wording, since its jobs are lost.
                // This applies when the closest known key is a lifecycle list or "created_bind";
                // other unknown keys get the general text.
                var effect = meant != null && shape == Scene.Layout && AbstractBaseScene.lifecycle.Append("created_bind").Contains(meant)
                    ? "the hook's jobs never run"
                    : "it is ignored, with all it holds";
                // Names the record that holds the key, not the key itself, which the message
                // quotes separately; at the root of an owner there is nothing to name.
                var within = path.Length == 0 ? "" : path + ": ";
                Add(CheckSeverity.Warning, owner, here, $"{within}the key \"{property.Name}\" is not one the player reads{hint}: {effect}");
                continue;
            }
            if (shape.Child(key) is not { } child)
            {
                // The record's own type decides whether its url is a file, so this check sits
                // here, where the sibling "type" key is still at hand. The value then goes on to
                // WalkFree as well, for placeholders and formulas.
                if (MediaKeys.Contains(key) && property.Value is JValue { Type: JTokenType.String } url && !MaterialKinds.Contains((string?)record["type"] ?? ""))
                    CheckMedia((string)url!, here, owner);
                WalkFree(property.Value, here, owner, key);
                continue;
            }
            // A value whose JSON type does not fit the nesting matches no case and is passed over
            // without a finding.
            switch (child.Nesting)
            {
                case RecordNesting.One when property.Value is JObject one:
                    WalkObject(one, child.Shape, here, owner);
                    break;
                case RecordNesting.List when property.Value is JArray list:
                    for (var i = 0; i < list.Count; i++)
                    {
                        // Items that are not objects are skipped but still counted, so the index
                        // in a path is the item's real position in the list.
                        if (list[i] is not JObject item)
                            continue;
                        // Inside a scene, plugin or component, places are told from it ("mounted[2]").
                        if (top && OwnerOf(key, item) is { } itemOwner)
                            WalkObject(item, child.Shape, "", itemOwner);
                        else
                            WalkObject(item, child.Shape, $"{here}[{i}]", owner);
                    }
                    break;
                case RecordNesting.Map when property.Value is JObject map:
                    // The entry names are free and become part of the path; the layout applies to
                    // each entry's value.
                    foreach (var entry in map.Properties())
                    {
                        if (entry.Value is JObject value)
                            WalkObject(value, child.Shape, Join(here, entry.Name), owner);
                    }
                    break;
            }
        }
    }

    /// <summary>The scene, plugin or component a top-level list item is, so its findings say which.</summary>
    private static Owner? OwnerOf(string key, JObject item) => key switch
    {
        "scenes" => new Owner("scene", Text(item, "uuid"), Text(item, "name")),
        "plugins" => new Owner("plugin", Text(item, "id"), Text(item, "name")),
        "components" => new Owner("component", Text(item, "id"), Text(item, "name")),
        _ => null,
    };

    /// <summary>
    /// Gives an empty string, not null, for a missing key, a JSON null or a nested value, so a
    /// scene without a uuid is shown as having none. Numbers are written the same way on every
    /// machine.
    /// </summary>
    private static string Text(JObject item, string key) => item[key] is JValue { Value: { } value } ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>A value the player reads as it stands: its texts are checked, its keys are free.</summary>
    private void WalkFree(JToken value, string path, Owner owner, string key)
    {
        switch (value)
        {
            case JValue { Type: JTokenType.String } text:
                CheckText((string)text!, path, owner, key);
                break;
            case JArray list:
                // List items keep the key of their list, while entries of an object pass on their
                // own name. The exemption for "op" in CheckText therefore also covers texts in a
                // list under that key.
                for (var i = 0; i < list.Count; i++)
                    WalkFree(list[i], $"{path}[{i}]", owner, key);
                break;
            case JObject map:
                foreach (var entry in map.Properties())
                    WalkFree(entry.Value, Join(path, entry.Name), owner, entry.Name);
                break;
        }
    }

    private void CheckText(string text, string path, Owner owner, string key)
    {
        if (text.Length == 0)
            return;
        if (text.Contains("${", StringComparison.Ordinal))
            CheckPlaceholders(text, path, owner);
        // A lone "=" is plain text, and a text under "op" may begin with "=" without being a
        // formula. Both checks can apply to one text: "=${a.b}+1" has its path looked up and its
        // formula parsed.
        if (text.Length > 1 && text[0] == '=' && key != "op")
            CheckFormula(text, path, owner);
    }

    private void CheckPlaceholders(string text, string path, Owner owner)
    {
        foreach (var placeholder in SafeRegex.Matches(Placeholder(), text))
        {
            var reference = placeholder.Groups[1].Value;
            // The path ends at the first bracket, so "db.user.name[0]" is looked up as
            // "db.user.name"; the message still quotes the whole reference.
            var bracket = reference.IndexOf('[');
            var dbPath = bracket >= 0 ? reference[..bracket] : reference;
            if (DescribeBadPath(dbPath) is not { } problem)
                continue;
            Add(problem.Severity, owner, path, $"{path} reads ${{{reference}}}: {problem.Message}: the player reads it as empty");
        }
    }

    /// <summary>What is wrong with a database path of a template, or null. One segment may be a parameter.</summary>
    private (CheckSeverity Severity, string Message)? DescribeBadPath(string path)
    {
        var segments = path.Split('.');
        // References with a single part, an empty part or a slash are not judged as database
        // paths.
        if (segments.Length < 2 || segments.Any(s => s.Length == 0 || s.Contains('/')))
            return null;
        if (segments.Length > 4)
            return (CheckSeverity.Error, "a database path has at most four parts (db.TABLE.FIELD.ID)");
        // Two parts imply the game's own database: "user.name" is read as db, user, name. With
        // four parts the last one, the ID, is not checked.
        var (database, table, field) = segments.Length == 2 ? ("db", segments[0], segments[1]) : (segments[0], segments[1], segments[2]);
        if (database == "sys")
        {
            // For a system table just the table name is checked; its field is accepted as written.
            return SystemTables.Contains(table)
                ? null
                : (CheckSeverity.Error, $"there is no system table \"{table}\"{Suggestions.DidYouMean(table, SystemTables)} (they are {string.Join(", ", SystemTables)})");
        }
        if (database != "db")
            return (CheckSeverity.Error, $"a path of {segments.Length} parts starts with db or sys, not \"{database}\"{Suggestions.DidYouMean(database, new[] { "db", "sys" })}");
        // A game without a database counts as one with no tables, so the path is reported instead
        // of failing on null.
        var tables = _root.db ?? new Dictionary<string, DbSchema>();
        if (!tables.TryGetValue(table, out var schema))
        {
            var known = tables.Count == 0 ? "the game has no tables" : "its tables are " + string.Join(", ", tables.Keys.Order(StringComparer.Ordinal));
            // "a.b" may also be a parameter of a component or plugin: only a longer path is surely the database.
            return (segments.Length == 2 ? CheckSeverity.Warning : CheckSeverity.Error,
                $"the database has no table \"{table}\"{Suggestions.DidYouMean(table, tables.Keys)} ({known})");
        }
        // Field names are compared with case; a near miss is reported with a suggestion.
        var fields = FieldsOf(schema);
        if (fields.Contains(field))
            return null;
        return (CheckSeverity.Error, $"the table \"{table}\" has no field \"{field}\"{Suggestions.DidYouMean(field, fields)} (its fields are {string.Join(", ", fields.Order(StringComparer.Ordinal))})");
    }

    /// <summary>
    /// A field counts as known when the schema declares it or any default row holds it, and "id"
    /// belongs to every table. Declared "name" plus a row with "name" and "age" gives id, name and
    /// age.
    /// </summary>
    private static HashSet<string> FieldsOf(DbSchema schema)
    {
        var fields = new HashSet<string>(StringComparer.Ordinal) { "id" };
        foreach (var name in schema.items.properties?.Keys ?? Enumerable.Empty<string>())
            fields.Add(name);
        foreach (var row in schema.defaultValue ?? new List<Dictionary<string, JToken>>())
            fields.UnionWith(row.Keys);
        return fields;
    }

    /// <summary>Parses the formula as the player does, with each placeholder standing for a number.</summary>
    private void CheckFormula(string text, string path, Owner owner)
    {
        // Where each character of the parsed text came from, so the error points into the author's text.
        var parsed = new StringBuilder();
        // Holds one index into the full text for each parsed character; the added 1 makes up for
        // the dropped "=". For "=${a.b}+1" the parsed text is "0+1" and the origins are 1, 7 and
        // 8.
        var origin = new List<int>();
        var body = text[1..];
        var at = 0;
        foreach (var placeholder in SafeRegex.Matches(Placeholder(), body))
        {
            for (; at < placeholder.Index; at++)
            {
                parsed.Append(body[at]);
                origin.Add(at + 1);
            }
            parsed.Append('0');
            origin.Add(placeholder.Index + 1);
            at = placeholder.Index + placeholder.Length;
        }
        // Copies what follows the last placeholder, or the whole body when there is none.
        for (; at < body.Length; at++)
        {
            parsed.Append(body[at]);
            origin.Add(at + 1);
        }
        var formula = parsed.ToString();
        // The rewrite turns "a&b" into "CONCATENATE(a,b)". It shifts characters, so the origins no
        // longer fit and the error is then told without a position.
        var rewritten = formula.Contains('&');
        if (rewritten)
            formula = SafeRegex.Replace(Ampersand(), formula, "CONCATENATE($1,$2)", 1);
        // Only failure matters; the parsed expression is dropped. In the "0+1" example above, a
        // parser position of 2 would look up origin 7 and be told as character 8, the "+",
        // counting from 1. The clamp covers positions before the first or past the last character.
        try
        {
            _formulas.Parse(formula);
        }
        catch (FormulanException e)
        {
            // The parser stops just past the token it could not take: point at that token's last character.
            var where = e.Position is { } position && !rewritten && origin.Count > 0
                ? $" at character {origin[Math.Clamp(position - 1, 0, origin.Count - 1)] + 1}"
                : "";
            Add(CheckSeverity.Error, owner, path,
                $"{path} holds the formula \"{Shortened(text)}\", which does not parse: {e.Message.TrimEnd('.')}{where}: the player shows the text after \"=\" as it stands");
        }
    }

    private void CheckMedia(string url, string path, Owner owner)
    {
        // A url with template characters gets its value when the game runs, so it cannot be
        // compared with the files here.
        if (_assets == null || url.IndexOfAny(new[] { '$', '{', '}' }) >= 0)
            return;
        // Web addresses and inline data do not name files of the game.
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("data:", StringComparison.OrdinalIgnoreCase) || url.Contains("base64", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("//", StringComparison.Ordinal))
            return;
        // Leading slashes are dropped before the folder is put in front, so "/a.png" and "a.png"
        // name the same asset. Materials are compared with the url as written.
        var asset = GameAssets.ResourcesFolder + url.TrimStart('/');
        if (_assets.Contains(asset) || _materials.Contains(url))
            return;
        // Entries are keyed by the url as written, so the first place found supplies the owner and
        // path of the finding.
        if (_missingMedia.TryGetValue(url, out var missing))
            missing.Count++;
        else
            _missingMedia[url] = new MissingMedia(owner, path);
    }

    /// <summary>
    /// Keeps a long formula from flooding the message: at most 80 characters and the dots.
    /// </summary>
    private static string Shortened(string text) => text.Length > 80 ? text[..80] + "..." : text;

    // As the player's template reader matches them.
    [GeneratedRegex(@"\${([a-zA-Z][\w./[\]]*)\}", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex Placeholder();

    /// <summary>
    /// Needs at least one character on each side of the "&amp;", so a formula that starts or ends
    /// with its sole "&amp;" is left as it is.
    /// </summary>
    [GeneratedRegex(@"(.+)&(.+)", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex Ampersand();
}
