/*
 * Pins what the formula engine's statistical functions return, by parsing a formula text and
 * evaluating it. Most cases pass literals straight to a plain engine; the others name a range,
 * which RangeEngine hands over from its Ranges dictionary when the engine asks for an outside
 * object. A range must therefore be filled in before its formula is evaluated. Every test builds
 * its own engine, so no ranges carry over between cases.
 */
using System.Collections;
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

public class StatisticsTests
{
    /// <summary>An engine that offers named ranges as outside objects.</summary>
    private sealed class RangeEngine : Engine
    {
        public Dictionary<string, IEnumerable> Ranges { get; } = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>
        /// A name without a range yields null rather than an exception from the dictionary.
        /// </summary>
        public override object? GetExternalObject(string identifier) =>
            Ranges.TryGetValue(identifier, out IEnumerable? range) ? range : null;
    }

    /// <summary>
    /// Plain variants skip text and booleans; the A variants take text as 0 and TRUE as 1. So
    /// AVERAGEA(TRUE,FALSE,"x",4) is (1+0+0+4)/4 = 1.25, and MAXA(-5,"9",-2) is 0 because the
    /// quoted 9 is still text. The three values near 1000000001 deviate by -1, 0 and 1, giving 2/2
    /// = 1; their squares are too large for a double to hold exactly.
    /// </summary>
    [Theory]
    [InlineData("AVERAGE(\"a\",2)", 2d)]
    [InlineData("AVERAGEA(\"a\",2)", 1d)]
    [InlineData("AVERAGE(1,2,3,4)", 2.5d)]
    [InlineData("AVERAGEA(TRUE,FALSE,\"x\",4)", 1.25d)]
    [InlineData("COUNT(1,\"a\",TRUE,2)", 2d)]
    [InlineData("COUNTA(1,\"a\",TRUE,2)", 4d)]
    [InlineData("COUNTA(5,\"a\")", 2d)]
    [InlineData("MAX(-5,\"9\",-2)", -2d)]
    [InlineData("MAXA(-5,\"9\",-2)", 0d)]
    [InlineData("MIN(\"a\")", 0d)]
    [InlineData("MIN(4,\"1\",2,9)", 2d)]
    [InlineData("MIN(4,\"a\")", 4d)]
    [InlineData("RANGE(3,\"a\",5)", 2d)]
    [InlineData("STDEV(1,\"a\",3)", 1.4142135623730951d)]
    [InlineData("STDEVP(1,\"a\",3)", 1d)]
    [InlineData("VAR(1,\"a\",3)", 2d)]
    [InlineData("VARP(1,\"a\",3)", 1d)]
    [InlineData("MEDIAN(1,\"a\",3)", 2d)]
    [InlineData("MINA(3,TRUE)", 1d)]
    [InlineData("RANGE(2,9,4)", 7d)]
    [InlineData("MEDIAN(5,1,3)", 3d)]
    [InlineData("MEDIAN(4,1,3,2)", 2.5d)]
    [InlineData("MEDIAN(\"a\")", 0d)]
    [InlineData("VAR(2,4,4,4,5,5,7,9)", 32d / 7)]
    [InlineData("VARP(2,4,4,4,5,5,7,9)", 4d)]
    [InlineData("STDEVP(2,4,4,4,5,5,7,9)", 2d)]
    [InlineData("STDEV(1,3)", 1.4142135623730951d)]
    [InlineData("VAR(7)", 0d)]
    [InlineData("VARA(TRUE,\"x\")", 0.5d)]
    [InlineData("VARPA(TRUE,\"x\")", 0.25d)]
    [InlineData("STDEVA(TRUE,\"x\")", 0.70710678118654757d)]
    [InlineData("STDEVPA(TRUE,\"x\")", 0.5d)]
    [InlineData("VAR(1000000001,1000000002,1000000003)", 1d)]
    [InlineData("COUNTBLANK(\"\",\" \",1)", 1d)]
    public void Statistics_count_numbers_only_and_the_A_variants_count_everything(string formula, double expected)
    {
        // Compares to 12 decimal places, as roots and quotients such as 32/7 are inexact; the cast
        // also demands a boxed double.
        Assert.Equal(expected, (double)new Engine().Parse(formula).Evaluate()!, 12);
    }

    [Fact]
    public void Average_of_no_numbers_is_undefined()
    {
        Assert.Equal(double.NaN, new Engine().Parse("AVERAGE(\"a\")").Evaluate());
    }

    [Fact]
    public void Ranges_from_outside_objects_feed_the_statistics()
    {
        var engine = new RangeEngine();
        // AVERAGE takes only 4 and 8; AVERAGEA divides 4+0+0+1+8 by all five items, null included,
        // for 2.6. SUM skips true, so adding 1 gives 13.
        engine.Ranges["scores"] = new object?[] { 4d, "x", null, true, 8 };

        Assert.Equal(6d, engine.Parse("AVERAGE(scores)").Evaluate());
        Assert.Equal(2.6d, engine.Parse("AVERAGEA(scores)").Evaluate());
        Assert.Equal(1d, engine.Parse("COUNTBLANK(scores)").Evaluate());
        Assert.Equal(13d, engine.Parse("SUM(scores,1)").Evaluate());
    }

    /// <summary>
    /// Text that reads as a number meets a numeric criterion but is not summed: "&gt;5" counts 7,
    /// "6" and 8, yet SUMIF adds 7+8 = 15. With a third argument, matches pick values by position,
    /// and positions past the end of the shorter range add nothing: "pair" gives 10+20.
    /// </summary>
    [Theory]
    [InlineData("COUNTIF(items,\">5\")", 3d)]
    [InlineData("COUNTIF(items,\"<=5\")", 2d)]
    [InlineData("COUNTIF(items,\"<5\")", 1d)]
    [InlineData("COUNTIF(items,\">=7\")", 2d)]
    [InlineData("COUNTIF(items,\"a**\")", 3d)]
    [InlineData("COUNTIF(items,\"an?~*\")", 1d)]
    [InlineData("SUMIF(items,\">0\",pair)", 30d)]
    [InlineData("SUMIF(pair,\">0\",items)", 6d)]
    [InlineData("COUNTIF(items,5)", 1d)]
    [InlineData("COUNTIF(items,\"=7\")", 1d)]
    [InlineData("COUNTIF(items,\"<>7\")", 9d)]
    [InlineData("COUNTIF(items,\"apple\")", 2d)]
    [InlineData("COUNTIF(items,\"<>apple\")", 8d)]
    [InlineData("COUNTIF(items,\"a*\")", 3d)]
    [InlineData("COUNTIF(items,\"?pple\")", 2d)]
    [InlineData("COUNTIF(items,\"*~*\")", 1d)]
    [InlineData("COUNTIF(items,\"\")", 2d)]
    [InlineData("COUNTIF(items,\"<>\")", 8d)]
    [InlineData("COUNTIF(items,\">ap\")", 2d)]
    [InlineData("COUNTIF(items,\"<ap\")", 2d)]
    [InlineData("COUNTIF(items,TRUE)", 0d)]
    [InlineData("COUNTIF(7,\">5\")", 1d)]
    [InlineData("SUMIF(items,\">5\")", 15d)]
    [InlineData("SUMIF(items,\"apple\",prices)", 30d)]
    [InlineData("SUMIF(items,\"<>apple\",prices)", 40d)]
    public void Sumif_and_countif_use_comparison_prefixes_and_wildcards(string formula, double expected)
    {
        var engine = new RangeEngine();
        engine.Ranges["items"] = new object?[] { 1d, 5d, 7d, "6", 8d, "apple", "APPLE", "ant*", null, string.Empty };
        // Lines up with items index by index: "apple" and "APPLE" pick 10 and 20, the other eight
        // add up to 40.
        engine.Ranges["prices"] = new object?[] { 1d, 1d, 1d, 1d, 1d, 10d, 20d, 30d, 4d, 1d };
        engine.Ranges["pair"] = new object?[] { 10d, 20d };

        Assert.Equal(expected, engine.Parse(formula).Evaluate());
    }
}
