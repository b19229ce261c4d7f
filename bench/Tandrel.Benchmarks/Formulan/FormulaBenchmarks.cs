using BenchmarkDotNet.Attributes;
using NCalc;
using FormulaEngine = Render.Formulan.Formulan;

namespace Tandrel.Benchmarks.Formulan;

/// <summary>
/// Parse + optimise + evaluate of typical template formulas with the expression cache off, as the
/// template layer runs them, beside the same expressions in NCalc with its cache off.
/// </summary>
/// <remarks>
/// NCalc is the baseline of each category, so the Ratio column reads as our time over NCalc's.
/// </remarks>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class FormulaBenchmarks
{
    private const string ArithmeticFormula = "1+2*3-4/2+(5-1)^2";
    private const string ArithmeticNCalc = "1+2*3-4/2+Pow(5-1,2)";
    private const string IfFormula = "IF(12>=10,\"enough\",\"too few\")";
    private const string IfNCalc = "if(12>=10,'enough','too few')";
    private const string ConcatenateFormula = "CONCATENATE(\"Chapter \",\"One\",\": \",\"The Gate\")";
    private const string ConcatenateNCalc = "'Chapter ' + 'One' + ': ' + 'The Gate'";
    private const string RoundFormula = "ROUND(3.14159*2,2)";
    private const string RoundNCalc = "Round(3.14159*2,2)";

    private FormulaEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new FormulaEngine { CacheExpressions = false };
        Check(Formulan(ArithmeticFormula), NCalc(ArithmeticNCalc));
        Check(Formulan(IfFormula), NCalc(IfNCalc));
        Check(Formulan(ConcatenateFormula), NCalcText(ConcatenateNCalc));
        Check(Formulan(RoundFormula), NCalc(RoundNCalc));
    }

    // Both engines must compute the same thing, or the comparison means nothing.
    private static void Check(object? ours, object? theirs)
    {
        if (!Equals(Convert.ToString(ours, System.Globalization.CultureInfo.InvariantCulture), Convert.ToString(theirs, System.Globalization.CultureInfo.InvariantCulture)))
        {
            throw new InvalidOperationException($"The engines disagree: {ours} and {theirs}.");
        }
    }

    private object? Formulan(string formula) => _engine.Parse(formula).Evaluate();

    private static object? NCalc(string formula) => new Expression(formula, ExpressionOptions.NoCache).Evaluate();

    // Text joins with "+" as our templates do: told so, NCalc does not first try to add numbers.
    private static object? NCalcText(string formula) => new Expression(formula, ExpressionOptions.NoCache | ExpressionOptions.StringConcat).Evaluate();

    [Benchmark]
    [BenchmarkCategory("Arithmetic")]
    public object? Arithmetic_Formulan() => Formulan(ArithmeticFormula);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Arithmetic")]
    public object? Arithmetic_NCalc() => NCalc(ArithmeticNCalc);

    [Benchmark]
    [BenchmarkCategory("If")]
    public object? If_Formulan() => Formulan(IfFormula);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("If")]
    public object? If_NCalc() => NCalc(IfNCalc);

    [Benchmark]
    [BenchmarkCategory("Concatenate")]
    public object? Concatenate_Formulan() => Formulan(ConcatenateFormula);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Concatenate")]
    public object? Concatenate_NCalc() => NCalcText(ConcatenateNCalc);

    [Benchmark]
    [BenchmarkCategory("Round")]
    public object? Round_Formulan() => Formulan(RoundFormula);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Round")]
    public object? Round_NCalc() => NCalc(RoundNCalc);
}
