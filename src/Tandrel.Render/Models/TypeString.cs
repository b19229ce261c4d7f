using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Formulan;
using Render.Formulan.Functions;
using Render.Utils;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Render.Models;

/// <summary>
/// Expands the text templates of a game document. The first character picks the kind: "$" fills in
/// placeholders "${path}" from the parameters and the database, "=" does the same and evaluates the
/// result as a formula, "#" returns the rest untouched, "/" calls a template function
/// (<see cref="TypeStringFunc"/>); any other text is returned as it is.
/// </summary>
public static partial class TypeString
{
    public const string ArrayMark = "isArray:";
    public const string CommaEscape = "|CommaEscape|";

    /// <summary>The running game's formula engine, made on its first formula, with the template functions MOD, ROUNDUP and ROUNDDOWN.</summary>
    public static Formulan.Formulan Engine => ServiceScope.Current.Get(CreateEngine);

    /// <summary>
    /// The expanded text. Database values (translated when <paramref name="needTranslate"/> is set)
    /// take the place of parameters of the same name; with <paramref name="arrayFlagAndEscape"/> an
    /// array renders in the marked form that <c>getRandomStringFromArray</c> reads. A formula that
    /// fails is logged and gives the text after "=" unexpanded.
    /// </summary>
    public static string Stringlize(string? str, IReadOnlyDictionary<string, JToken>? parameters = null, bool needTranslate = false, bool arrayFlagAndEscape = false)
    {
        return Expanded(str, parameters, needTranslate, arrayFlagAndEscape);
    }

    /// <summary>
    /// As <see cref="Stringlize(string?, IReadOnlyDictionary{string, JToken}?, bool, bool)"/>, and tells
    /// whether a template or formula in it failed (the failure is logged as always).
    /// </summary>
    public static string Stringlize(string? str, IReadOnlyDictionary<string, JToken>? parameters, out bool failed)
    {
        var before = _failures;
        var text = Expanded(str, parameters, false, false);
        failed = _failures != before;
        return text;
    }

    // Failures counted on this thread, so a caller can tell whether its own expansion failed:
    // expansion is synchronous and nested calls add to the same count.
    [ThreadStatic] private static int _failures;

    private static string Expanded(string? str, IReadOnlyDictionary<string, JToken>? parameters, bool needTranslate, bool arrayFlagAndEscape)
    {
        if (string.IsNullOrEmpty(str))
            return "";
        // A placeholder right at the start is not a marker: such a text is plain.
        if (str.StartsWith("${", StringComparison.Ordinal))
            return str;
        return str[0] switch
        {
            '#' => str[1..],
            '/' => Call(str, parameters, needTranslate),
            '$' or '=' => Expand(str, parameters, needTranslate, arrayFlagAndEscape),
            _ => str,
        };
    }

    private static string Call(string str, IReadOnlyDictionary<string, JToken>? parameters, bool needTranslate)
    {
        if (!str.Contains('(') || !str.Contains(')'))
            return str;
        var call = SafeRegex.Match(CallForm(), str[1..]);
        if (!call.Success)
            return str;
        var name = call.Groups[1].Value;
        if (!TypeStringFunc.IsOperation(char.ToUpperInvariant(name[0]) + name[1..]))
            return str;
        var pieces = call.Groups[2].Value.Split(',');
        var args = new string[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            args[i] = Stringlize("$" + pieces[i].Replace("\"", ""), parameters, needTranslate, arrayFlagAndEscape: true);
        return TypeStringFunc.Invoke(name, args);
    }

    private static string Expand(string str, IReadOnlyDictionary<string, JToken>? parameters, bool needTranslate, bool arrayFlagAndEscape)
    {
        var values = new Values(parameters);
        foreach (var candidate in SafeRegex.Matches(DbPath(), str))
            values.ReadFromDatabase(candidate.Value, needTranslate);

        var body = str[1..];
        string expanded;
        try
        {
            expanded = body.Contains("${", StringComparison.Ordinal) ? FillPlaceholders(body, values, arrayFlagAndEscape) : body;
        }
        catch (FormulanException e)
        {
            _failures++;
            Log.Error($"{e.Message} template={Shortened(str)}");
            return body;
        }
        if (str[0] == '$')
            return expanded;

        if (expanded.Contains('&'))
            expanded = SafeRegex.Replace(Ampersand(), expanded, "CONCATENATE($1,$2)", 1);
        try
        {
            return FormulaText(Engine.Parse(expanded).Evaluate());
        }
        catch (FormulanException e)
        {
            _failures++;
            Log.Error($"{e.Message} formula={str}");
            return body;
        }
    }

    /// <summary>Fills in the placeholders, failing before the text grows past what a formula may build.</summary>
    private static string FillPlaceholders(string body, Values values, bool arrayFlagAndEscape)
    {
        long length = body.Length;
        return SafeRegex.Replace(Placeholder(), body, m =>
        {
            var text = Render(m.Groups[1].Value, values, arrayFlagAndEscape);
            length += text.Length - m.Length;
            if (length > TextFunctions.MaxTextLength)
                throw new FormulanException($"The template's text would be longer than {TextFunctions.MaxTextLength:N0} characters.");
            return text;
        });
    }

    private static string Shortened(string text) => text.Length > 200 ? text[..200] + "..." : text;

    /// <summary>
    /// A formula's result as text. Numbers take the general form with 15 significant digits, as a
    /// spreadsheet shows them, so binary noise such as 0.1 + 0.2 = 0.30000000000000004 shows as 0.3;
    /// a negative zero shows as 0.
    /// </summary>
    private static string FormulaText(object? value) => value switch
    {
        double number when number == 0 => "0",
        double number => number.ToString("G15", CultureInfo.InvariantCulture),
        _ => Coercion.ToText(value),
    };

    /// <summary>The text of one placeholder: a value, an element of an array value, or a whole array.</summary>
    private static string Render(string path, Values values, bool arrayFlagAndEscape)
    {
        JToken? value;
        var bracket = path.IndexOf('[');
        if (bracket >= 0)
        {
            var parts = SafeRegex.Match(ArrayPath(), path);
            value = parts.Success ? values.Find(parts.Groups[1].Value) : null;
            if (value != null && parts.Success && !string.IsNullOrWhiteSpace(parts.Groups[2].Value))
                value = Select(value, parts.Groups[2].Value);
        }
        else
        {
            value = values.Find(path);
        }
        return value is JArray array ? RenderArray(array, arrayFlagAndEscape) : JsonText.Of(value);
    }

    /// <summary>The elements' texts joined with ","; marked, a "," inside an element is escaped.</summary>
    public static string RenderArray(JArray array, bool marked)
    {
        var text = new StringBuilder(marked ? ArrayMark : "");
        for (var i = 0; i < array.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            var element = JsonText.Of(array[i]);
            text.Append(marked ? element.Replace(",", CommaEscape, StringComparison.Ordinal) : element);
        }
        return text.ToString();
    }

    private static JToken? Select(JToken value, string indexPath)
    {
        try
        {
            return JSON.Get(value, indexPath);
        }
        catch (JsonException)
        {
            // An index the path syntax cannot read, such as list[x: it names nothing.
            return null;
        }
    }

    /// <summary>A formula engine of its own with the template functions, for tools that parse formulas outside a game.</summary>
    public static Formulan.Formulan NewEngine() => CreateEngine();

    private static Formulan.Formulan CreateEngine()
    {
        // The engine's own RANDBETWEEN already draws a whole number from the truncated bounds, both
        // included, anew on every parse, which is what templates need; it is not registered again.
        var engine = new Formulan.Formulan { CacheExpressions = false };
        engine.RegisterFunction("MOD", 2, p => p[0].EvaluateNumber() % p[1].EvaluateNumber());
        engine.RegisterFunction("ROUNDUP", 2, p => RoundAt(p, up: true));
        engine.RegisterFunction("ROUNDDOWN", 2, p => RoundAt(p, up: false));
        return engine;
    }

    /// <summary>x rounded up (toward plus infinity) or down at the given number of decimals.</summary>
    private static object RoundAt(IReadOnlyList<Expression> p, bool up)
    {
        var x = p[0].EvaluateNumber();
        var digits = Arguments.Integer(p[1], "ROUNDUP/ROUNDDOWN");
        // Decimal steps where they reach: in binary 0.29 × 100 is 28.999…, which would round down to 0.28.
        if (RoundDecimal(x, digits, up) is { } exact)
            return exact;
        var scale = Math.Pow(10, digits);
        var scaled = x * scale;
        return (up ? Math.Ceiling(scaled) : Math.Floor(scaled)) / scale;
    }

    /// <summary>The rounding in decimal arithmetic; nothing when x or the scale is outside its range.</summary>
    private static double? RoundDecimal(double x, int digits, bool up)
    {
        // A decimal holds 28 places: far below 1 it would already have rounded x itself.
        const int MaxScale = 28;
        var size = Math.Abs(x);
        if (!double.IsFinite(x) || Math.Abs(digits) > MaxScale || size >= 7.9e27 || (size != 0 && size < 1e-12))
            return null;
        try
        {
            var value = (decimal)x;
            var scale = 1m;
            for (var i = 0; i < Math.Abs(digits); i++)
                scale *= 10m;
            var scaled = digits >= 0 ? value * scale : value / scale;
            var whole = up ? decimal.Ceiling(scaled) : decimal.Floor(scaled);
            return (double)(digits >= 0 ? whole / scale : whole * scale);
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>The parameters with the database values of the text's paths laid over them, copied never.</summary>
    private sealed class Values
    {
        private readonly IReadOnlyDictionary<string, JToken>? _parameters;
        private Dictionary<string, JToken>? _fromDatabase;

        public Values(IReadOnlyDictionary<string, JToken>? parameters)
        {
            _parameters = parameters;
        }

        public void ReadFromDatabase(string path, bool needTranslate)
        {
            if (_fromDatabase != null && _fromDatabase.ContainsKey(path))
                return;
            var value = Db.Db.Get(path, needTranslate);
            if (value != null)
                (_fromDatabase ??= new Dictionary<string, JToken>(StringComparer.Ordinal))[path] = value;
        }

        public JToken? Find(string name)
        {
            if (_fromDatabase != null && _fromDatabase.TryGetValue(name, out var fromDatabase))
                return fromDatabase;
            return _parameters != null && _parameters.TryGetValue(name, out var parameter) ? parameter : null;
        }
    }

    [GeneratedRegex(@"\${([a-zA-Z][\w./[\]]*)\}", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"(?!\${)[a-zA-Z][\w./[\]]*(?=\})", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex DbPath();

    [GeneratedRegex(@"(.+?)(\[.+)", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex ArrayPath();

    [GeneratedRegex(@"^([a-zA-Z]+)\((.*)\)", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex CallForm();

    [GeneratedRegex(@"(.+)&(.+)", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex Ampersand();
}
