using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Render.Utils;

/// <summary>
/// Path access over JSON values. A path with "." or "[" is a JSONPath query; when it finds nothing the
/// editor's dotted index form is tried as well (list.0.name reads as list[0].name). Typed readers never
/// fail: a missing or mistyped value gives an empty container, false or 0.
/// </summary>
public static partial class JSON
{
    private static readonly JsonMergeSettings UnionMerge = new() { MergeArrayHandling = MergeArrayHandling.Union };

    public static JToken Parse(string text) => JToken.Parse(text);

    /// <summary>Indented JSON, two spaces per level.</summary>
    public static string Stringify(JToken? value) => value?.ToString(Formatting.Indented) ?? "null";

    public static JToken? Get(JToken? value, string path)
    {
        if (value == null)
            return null;
        if (path.Length == 0 || path.Contains('.') || path.Contains('['))
            return value.SelectToken(path) ?? value.SelectToken(RewriteDottedIndexes(path));
        return value is JObject obj ? obj[path] : null;
    }

    /// <summary>Replaces the value at the path; a path that finds nothing creates nothing.</summary>
    public static void Set(JToken? value, string path, JToken? newValue)
    {
        var target = Get(value, path);
        if (target?.Parent == null)
            return;
        target.Replace(newValue ?? JValue.CreateNull());
    }

    public static JArray ArrayGet(JToken? value, string path) => Get(value, path) as JArray ?? new JArray();

    public static JObject ObjectGet(JToken? value, string path) => Get(value, path) as JObject ?? new JObject();

    public static bool BoolGet(JToken? value, string path) =>
        Get(value, path) is JValue { Type: JTokenType.Boolean } v && (bool)v;

    public static float FloatGet(JToken? value, string path) =>
        Get(value, path) is JValue { Type: JTokenType.Float or JTokenType.Integer } v ? (float)(double)v : 0f;

    /// <summary>Integers as they are; floats round to the nearest integer, ties to even (2.5 gives 2).</summary>
    public static int IntGet(JToken? value, string path)
    {
        if (Get(value, path) is not JValue v)
            return 0;
        switch (v.Type)
        {
            case JTokenType.Integer:
                var whole = v.Value is System.Numerics.BigInteger big ? (double)big : Convert.ToDouble(v.Value);
                return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : 0;
            case JTokenType.Float:
                var number = Math.Round((double)v, MidpointRounding.ToEven);
                return number is >= int.MinValue and <= int.MaxValue ? (int)number : 0;
            default:
                return 0;
        }
    }

    /// <summary>Deep merge of source into target; arrays take the source elements they lack.</summary>
    public static void Merge(JToken? target, JToken? source)
    {
        if (target is JContainer container && source != null)
            container.Merge(source, UnionMerge);
    }

    /// <summary>The elements whose members equal every member of the conditions.</summary>
    public static JArray Filter(JToken? array, JObject conditions)
    {
        var result = new JArray();
        if (array == null)
            return result;
        var tests = conditions.Properties().Select(p => "@." + p.Name + "==" + QueryLiteral(p.Value));
        var query = "$[?(" + string.Join(" && ", tests) + ")]";
        foreach (var match in array.SelectTokens(query))
            result.Add(match);
        return result;
    }

    public static JToken? Find(JToken? array, JObject conditions)
    {
        var found = Filter(array, conditions);
        return found.Count == 0 ? null : found[0];
    }

    public static JToken CloneDeep(string text) => new JValue(text);

    private static string QueryLiteral(JToken value)
    {
        if (value.Type == JTokenType.Integer)
            return value.ToString();
        var text = JsonText.Of(value);
        if (text.Length == 0)
            return "null";
        // Backslashes are escaped as well as quotes, so a value can never end the literal early.
        return "'" + text.Replace("\\", "\\\\").Replace("'", "\\'") + "'";
    }

    private static string RewriteDottedIndexes(string path)
    {
        var rewritten = DottedIndex().Replace(path, "[$1]");
        return LeadingIndex().Replace(rewritten, "[$1].");
    }

    [GeneratedRegex(@"\.(\d+)")]
    private static partial Regex DottedIndex();

    [GeneratedRegex(@"^(\d+)\.")]
    private static partial Regex LeadingIndex();
}
