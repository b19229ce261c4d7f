/*
 * Covers what a caller can change on an engine: its function table, variables, extra identifier
 * characters and culture. The tests alter a new engine through these members and then parse
 * formulas that depend on the change. They also check that unsuitable values and exceptions from
 * registered functions surface as FormulanException.
 */
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

public class FunctionTableTests
{
    [Theory]
    [InlineData("IF(1,2,3)")]
    [InlineData("if(1,2,3)")]
    [InlineData("If(1,2,3)")]
    [InlineData("iF (1, 2, 3)")]
    public void Function_names_ignore_case(string formula)
    {
        Assert.Equal(2d, new Engine().Parse(formula).Evaluate());
    }

    [Fact]
    public void Callers_replace_and_add_functions_the_way_the_template_layer_does()
    {
        var engine = new Engine { CacheExpressions = false };
        // Removal has to come first, since registering a name already in the table throws, even in
        // another case, as "Mod" does below.
        Assert.True(engine.Functions.Remove("randbetween"));
        // Arguments arrive as expressions, so the function itself decides when to evaluate them.
        // The C# remainder keeps the sign of the dividend, hence MOD(-7,3) = -1.
        engine.RegisterFunction("MOD", 2, p => p[0].EvaluateNumber() % p[1].EvaluateNumber());
        engine.RegisterFunction("RANDBETWEEN", 2, p => p[0].EvaluateNumber());

        Assert.Equal(1d, engine.Parse("mod(7,3)").Evaluate());
        Assert.Equal(-1d, engine.Parse("MOD(-7,3)").Evaluate());
        Assert.Equal(5d, engine.Parse("RANDBETWEEN(5,9)").Evaluate());
        Assert.Throws<ArgumentException>(() => engine.RegisterFunction("Mod", 2, _ => null));
        Assert.Equal(FormulanMessages.TooFewParameters, Assert.Throws<FormulanException>(() => engine.Parse("MOD(1)")).Message);
    }

    [Fact]
    public void Whatever_a_registered_function_throws_leaves_the_engine_as_its_own_failure()
    {
        // With optimising off, the literal call isn't folded at parse time and runs in Evaluate.
        var engine = new Engine { OptimizeExpressions = false };
        var cause = new InvalidOperationException("broken");
        engine.RegisterFunction("BROKEN", 0, _ => throw cause);

        var error = Assert.Throws<FormulanException>(() => engine.Parse("1+BROKEN()").Evaluate());

        // The message gains the function's name, and the cause stays reachable as the inner
        // exception.
        Assert.Equal("BROKEN: broken", error.Message);
        Assert.Same(cause, error.InnerException);
    }

    [Fact]
    public void Unsuitable_variable_values_fail_with_the_engines_error()
    {
        var engine = new Engine();
        engine.Variables["thing"] = new object();
        engine.Variables["lives"] = 4;
        // An int or a decimal is accepted as a number, but a plain object or a Guid fails once a
        // formula needs its value.
        engine.Variables["big"] = decimal.MaxValue;
        engine.Variables["when"] = Guid.Empty;

        Assert.Equal(5d, engine.Parse("lives+1").Evaluate());
        Assert.Throws<FormulanException>(() => engine.Parse("thing+1").Evaluate());
        Assert.Throws<FormulanException>(() => engine.Parse("#2024-01-01#=when").Evaluate());
        Assert.Throws<FormulanException>(() => engine.Parse("when=\"x\"").Evaluate());
        Assert.Equal(true, engine.Parse("big>1").Evaluate());
    }

    [Fact]
    public void Identifier_chars_extend_names_and_variable_names_ignore_case()
    {
        var engine = new Engine { IdentifierChars = "$" };
        engine.Variables["$gold"] = 12d;

        Assert.Equal(24d, engine.Parse("$GOLD*2").Evaluate());
        // The extra characters belong to one engine, so a new one still rejects the dollar sign.
        Assert.Equal(FormulanMessages.IdentifierExpected, Assert.Throws<FormulanException>(() => new Engine().Parse("$gold")).Message);
    }

    [Fact]
    public void Identifier_chars_start_a_name_only_where_no_number_or_symbol_is_meant()
    {
        var engine = new Engine { IdentifierChars = ".-" };
        engine.Variables["a.b-c"] = 4d;

        // Inside a name the period and minus belong to it, so a.b-c is one variable worth 4; after
        // the plus, .5 is a number again, giving 4.5.
        Assert.Equal(4.5d, engine.Parse("a.b-c+.5").Evaluate());
        Assert.Equal(-2d, engine.Parse("-2").Evaluate());
        Assert.Equal(FormulanMessages.ExpressionExpected, Assert.Throws<FormulanException>(() => engine.Parse(".x")).Message);
    }

    [Fact]
    public void A_culture_brings_its_own_decimal_and_list_separators()
    {
        // German uses the comma for decimals, so arguments are split at semicolons: 1,5 and 3 add
        // up to 4.5.
        var engine = new Engine { CultureInfo = new System.Globalization.CultureInfo("de-DE") };

        Assert.Equal(4.5d, engine.Parse("SUM(1,5;3)").Evaluate());
        Assert.Equal("2,5", engine.Parse("CONCATENATE(2,5;\"\")").Evaluate());
    }
}
