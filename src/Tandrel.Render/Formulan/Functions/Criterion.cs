using System.Globalization;

namespace Render.Formulan.Functions;

/// <summary>
/// The condition of SUMIF and COUNTIF, in the criterion language common to spreadsheets:
/// <list type="bullet">
/// <item>A number or a truth value matches the values equal to it.</item>
/// <item>A text may start with one of the operators "=", "&lt;&gt;", "&lt;", "&lt;=", "&gt;", "&gt;="
/// followed by the operand; without one, "=" is meant. So ">5", "&lt;&gt;done", "=3" and "apple".</item>
/// <item>An operand that reads as a number (invariant culture) compares numerically with values that are
/// numbers or texts reading as numbers; any other value fails the comparison (and so matches "&lt;&gt;").</item>
/// <item>Any other operand compares as text ignoring case, with values that are non-empty texts only (any
/// other value fails the comparison). With "=" and "&lt;&gt;" the operand is a pattern: "*" stands for any
/// run of characters, "?" for one character, and "~" makes the next character literal.</item>
/// <item>An empty operand: "" and "=" match blank values (nothing or the empty text), "&lt;&gt;" matches
/// every value that is not blank.</item>
/// </list>
/// </summary>
internal sealed class Criterion
{
    private readonly TKID _op;
    private readonly double? _number;
    private readonly object? _exact;
    private readonly string _text;
    private readonly CultureInfo _culture;

    private Criterion(TKID op, double? number, object? exact, string text, CultureInfo culture)
    {
        _op = op;
        _number = number;
        _exact = exact;
        _text = text;
        _culture = culture;
    }

    public static Criterion Parse(object? criterion, CultureInfo culture)
    {
        if (criterion is bool)
        {
            return new Criterion(TKID.EQ, null, criterion, string.Empty, culture);
        }

        if (Coercion.TryGetNumber(criterion, out double number))
        {
            return new Criterion(TKID.EQ, number, null, string.Empty, culture);
        }

        string text = Coercion.ToText(criterion, culture);
        (TKID op, int length) = text switch
        {
            _ when text.StartsWith("<>", StringComparison.Ordinal) => (TKID.NE, 2),
            _ when text.StartsWith("<=", StringComparison.Ordinal) => (TKID.LE, 2),
            _ when text.StartsWith(">=", StringComparison.Ordinal) => (TKID.GE, 2),
            _ when text.StartsWith('<') => (TKID.LT, 1),
            _ when text.StartsWith('>') => (TKID.GT, 1),
            _ when text.StartsWith('=') => (TKID.EQ, 1),
            _ => (TKID.EQ, 0),
        };
        string operand = text[length..];
        double? operandNumber = ReadNumber(operand, out double parsed) ? parsed : null;
        return new Criterion(op, operandNumber, null, operand, culture);
    }

    public bool Matches(object? value)
    {
        if (_exact is bool flag)
        {
            return value is bool b && b == flag;
        }

        if (_number is double operand)
        {
            bool isNumber = Coercion.TryGetNumber(value, out double number)
                || (value is string text && ReadNumber(text, out number));
            return isNumber ? Holds(number.CompareTo(operand)) : _op == TKID.NE;
        }

        bool blank = value is null || (value is string s && s.Length == 0);
        if (_text.Length == 0 && _op is TKID.EQ or TKID.NE)
        {
            return (_op == TKID.EQ) == blank;
        }

        if (blank || value is not string valueText)
        {
            return _op == TKID.NE;
        }

        if (_op is TKID.EQ or TKID.NE)
        {
            return WildcardMatch(valueText, _text) == (_op == TKID.EQ);
        }

        return Holds(string.Compare(valueText, _text, _culture, CompareOptions.IgnoreCase));
    }

    private bool Holds(int order) => _op switch
    {
        TKID.EQ => order == 0,
        TKID.NE => order != 0,
        TKID.LT => order < 0,
        TKID.LE => order <= 0,
        TKID.GT => order > 0,
        _ => order >= 0,
    };

    private static bool ReadNumber(string text, out double number) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out number);

    /// <summary>Case-insensitive match with "*", "?" and "~", in time linear in the text.</summary>
    internal static bool WildcardMatch(string text, string pattern) => Wildcard.Match(text, pattern);
}
