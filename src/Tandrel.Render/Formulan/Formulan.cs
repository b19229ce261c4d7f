using System.Globalization;
using Render.Formulan.Functions;

namespace Render.Formulan;

/// <summary>
/// Spreadsheet-style formula engine: parses a formula text into an <see cref="Expression"/> tree and
/// evaluates it to nothing (null), a number (double), a text, a truth value or a <see cref="DateTime"/>.
/// </summary>
/// <remarks>
/// Typical use (from a namespace under <c>Render</c> the type is written <c>Formulan.Formulan</c>,
/// because the namespace name wins the lookup):
/// <code>
/// var engine = new Formulan.Formulan { CacheExpressions = false };
/// engine.Functions.Remove("WEIGHTED");
/// engine.RegisterFunction("MOD", 2, p => p[0].EvaluateNumber() % p[1].EvaluateNumber());
/// try
/// {
///     object? value = engine.Parse("IF(3>2,\"yes\",\"no\")").Evaluate();   // "yes"
/// }
/// catch (FormulanException ex)
/// {
///     // the only failure that leaves the engine: log ex.Message and fall back
/// }
/// </code>
/// <see cref="Parse"/> optimises by default: every call with literal arguments is computed while
/// parsing, so a failure anywhere in a literal formula fails the parse, even in an IF branch that
/// would not be taken. Formulas nested deeper than <see cref="MaxNestingDepth"/> levels fail with
/// "Syntax error." instead of exhausting the stack. Function names and variable names ignore case.
/// An engine parses one text at a time and is not thread-safe.
/// </remarks>
public class Formulan
{
    /// <summary>Deepest nesting of parentheses, argument lists or operators a formula may have.</summary>
    public const int MaxNestingDepth = 256;

    private readonly Dictionary<string, FunctionDefinition> _functions = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object?> _variables = new(StringComparer.OrdinalIgnoreCase);
    private CultureInfo _culture = CultureInfo.InvariantCulture;
    private ExpressionCache? _cache;
    private string _identifierChars = string.Empty;

    public Formulan()
    {
        FunctionLookup = _functions.GetAlternateLookup<ReadOnlySpan<char>>();
        _cache = new ExpressionCache(this);
        ReadSeparators();
        LogicalFunctions.Register(this);
        MathFunctions.Register(this);
        TextFunctions.Register(this);
        StatisticalFunctions.Register(this);
    }

    /// <summary>The function table (names ignore case), for adding and removing entries.</summary>
    public IDictionary<string, FunctionDefinition> Functions => _functions;

    /// <summary>Named values formulas may read (names ignore case); read at evaluation time.</summary>
    public IDictionary<string, object?> Variables => _variables;

    /// <summary>
    /// Culture of number and date literals, of text comparisons and of text forms. Setting it
    /// re-reads the decimal separator, the list separator and the percent sign. Invariant by default.
    /// </summary>
    public CultureInfo CultureInfo
    {
        get => _culture;
        set
        {
            _culture = value ?? CultureInfo.InvariantCulture;
            ReadSeparators();
        }
    }

    /// <summary>Whether <see cref="Evaluate(string)"/> keeps parsed trees (weakly). Turning it off drops the cache.</summary>
    public bool CacheExpressions
    {
        get => _cache is not null;
        set
        {
            if (value != CacheExpressions)
            {
                _cache = value ? new ExpressionCache(this) : null;
            }
        }
    }

    /// <summary>Whether <see cref="Parse"/> folds constant parts into literals. On by default.</summary>
    public bool OptimizeExpressions { get; set; } = true;

    /// <summary>Extra characters allowed in identifiers (none by default).</summary>
    public string IdentifierChars
    {
        get => _identifierChars;
        set => _identifierChars = value ?? string.Empty;
    }

    /// <summary>The object member paths are read from; with none, an unknown name is an error.</summary>
    public object? DataContext { get; set; }

    internal Dictionary<string, FunctionDefinition>.AlternateLookup<ReadOnlySpan<char>> FunctionLookup { get; }

    internal char DecimalSeparator { get; private set; }

    internal char ListSeparator { get; private set; }

    internal char PercentSign { get; private set; }

    internal int CachedExpressionCount => _cache?.Count ?? 0;

    /// <summary>Parses a formula (a leading "=" is skipped) and optimises it when optimising is on.</summary>
    /// <exception cref="FormulanException">The text is not a valid formula, or optimising it failed.</exception>
    public Expression Parse(string text)
    {
        var parser = new FormulaParser(this, text ?? string.Empty);
        Expression expression = parser.ParseFormula();
        return OptimizeExpressions ? expression.Optimize() : expression;
    }

    /// <summary>Parses (through the cache when it is on) and evaluates a formula.</summary>
    /// <exception cref="FormulanException">Parsing or evaluating failed.</exception>
    public object? Evaluate(string text)
    {
        Expression expression = _cache is null ? Parse(text) : _cache.Get(text ?? string.Empty);
        return expression.Evaluate();
    }

    /// <summary>Adds a function taking from <paramref name="parmMin"/> to <paramref name="parmMax"/> arguments (-1: no upper bound).</summary>
    /// <exception cref="ArgumentException">A function of that name exists already.</exception>
    public void RegisterFunction(string name, int parmMin, int parmMax, FormulanFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (!_functions.TryAdd(name, new FunctionDefinition(parmMin, parmMax, function)))
        {
            throw new ArgumentException($"A function named {name} exists already.", nameof(name));
        }
    }

    /// <summary>Adds a function taking exactly <paramref name="parmCount"/> arguments.</summary>
    public void RegisterFunction(string name, int parmCount, FormulanFunction function) =>
        RegisterFunction(name, parmCount, parmCount, function);

    /// <summary>
    /// Supplies an outside object for a name that is neither a function nor a variable; an
    /// enumerable object serves as a range. The base engine has none.
    /// </summary>
    public virtual object? GetExternalObject(string identifier) => null;

    private void ReadSeparators()
    {
        NumberFormatInfo numbers = _culture.NumberFormat;
        DecimalSeparator = FirstChar(numbers.NumberDecimalSeparator, '.');
        PercentSign = FirstChar(numbers.PercentSymbol, '%');
        ListSeparator = FirstChar(_culture.TextInfo.ListSeparator, ',');
    }

    private static char FirstChar(string? text, char fallback) => string.IsNullOrEmpty(text) ? fallback : text[0];
}
