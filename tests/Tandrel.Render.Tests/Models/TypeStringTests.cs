/*
 * Checks how TypeString.Stringlize expands a template, whose first character picks the treatment:
 * "$" fills in values, "=" computes, "/" calls a function, and "#" is removed to leave the rest as
 * it stands. Names are looked up in the fixture's database and in the shared Parameters. Further
 * tests cover failing formulas, the marked form of arrays, the time limit and the length limit.
 * LogRecorder is started before the call whose errors are to be counted.
 */
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models;

public class TypeStringTests : IDisposable
{
    /// <summary>
    /// Shared by all cases, so a call must not change it. "qx" and "qy" carry their own quotes and
    /// become text literals inside a formula, where "x" and "y" would be bare names. "hero.hp" is 1
    /// here but 10 in the database, which shows which one wins.
    /// </summary>
    private static readonly Dictionary<string, JToken> Parameters = new()
    {
        ["name"] = "Ann",
        ["a"] = 4,
        ["x"] = "x",
        ["y"] = "y",
        ["qx"] = "\"x\"",
        ["qy"] = "\"y\"",
        ["half"] = 2.5,
        ["flag"] = true,
        ["list"] = new JArray("a", "b,c"),
        ["pair"] = new JArray("a", "b"),
        ["hp"] = 3,
        ["hero.hp"] = 1,
    };

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Unknown names and bad indexes give an empty text. MOD takes the sign of its first argument,
    /// and ROUNDDOWN goes towards minus infinity, so -1.25 gives -1.3. Rounding must absorb binary
    /// noise: 0.29 * 100 is slightly below 29 and would otherwise round down to 0.28, while 0.1 +
    /// 0.2 is slightly above 0.3 and would round up to 0.4. RANDBETWEEN cuts its bounds to whole
    /// numbers, so 2.9 and 2.2 both become 2.
    /// </summary>
    [Theory]
    [InlineData("#${x}", "${x}")]
    [InlineData("abc", "abc")]
    [InlineData("${x}", "${x}")]
    [InlineData("", "")]
    [InlineData("$Hello ${name}", "Hello Ann")]
    [InlineData("$Hello ${nobody}", "Hello ")]
    [InlineData("$${half} ${flag}", "2.5 True")]
    [InlineData("$HP ${hero.hp} of ${hp}", "HP 10 of 3")]
    [InlineData("$${list}", "a,b,c")]
    [InlineData("$${pair[1]}", "b")]
    [InlineData("$${pair[9]}", "")]
    [InlineData("$${pair[x}", "")]
    [InlineData("=1+2", "3")]
    [InlineData("=${a}*2", "8")]
    [InlineData("=${qx}&${qy}", "xy")]
    [InlineData("=${a}&${a}", "44")]
    [InlineData("=10/4", "2.5")]
    [InlineData("=1>0", "True")]
    [InlineData("=${hero.hp}+1", "11")]
    [InlineData("=MOD(7,3)", "1")]
    [InlineData("=MOD(-7,3)", "-1")]
    [InlineData("=ROUNDUP(1.21,1)", "1.3")]
    [InlineData("=ROUNDDOWN(-1.25,1)", "-1.3")]
    [InlineData("=RANDBETWEEN(1,1)", "1")]
    [InlineData("=RANDBETWEEN(2.9,2.2)", "2")]
    [InlineData("=ROUNDDOWN(0.29,2)", "0.29")]
    [InlineData("=ROUNDUP(0.1+0.2,1)", "0.3")]
    [InlineData("=ROUNDDOWN(123.456,-1)", "120")]
    [InlineData("=ROUNDUP(0.0000000000001,2)", "0.01")]
    [InlineData("=ROUNDUP(1e30,2)", "1E+30")]
    [InlineData("=ROUNDUP(2.5e-13,13)", "3E-13")]
    [InlineData("=ROUNDDOWN(2.5e-13,13)", "2E-13")]
    [InlineData("=0.1+0.2", "0.3")]
    [InlineData("=1/3", "0.333333333333333")]
    [InlineData("=0*-1", "0")]
    [InlineData("/otherFunc(1)", "/otherFunc(1)")]
    [InlineData("/noparens", "/noparens")]
    [InlineData("/languageGetCode(1)", "en")]
    [InlineData("/languageGetCode(99)", "")]
    [InlineData("/LanguageGetCode(1)", "")]
    public void Stringlize_expands_each_kind_of_template(string template, string expected) =>
        Assert.Equal(expected, TypeString.Stringlize(template, Parameters));

    /// <summary>
    /// Two joined texts work but three do not, and bounds in the wrong order fail too.
    /// </summary>
    [Theory]
    [InlineData("=1+")]
    [InlineData("=RANDBETWEEN(3,1)")]
    [InlineData("=${qx}&${qy}&${qx}")]
    [InlineData("=${x}&${y}")]
    [InlineData("=${a}&${nobody}")]
    public void A_failing_formula_gives_its_body_and_logs_the_failure(string formula)
    {
        using var log = new LogRecorder();

        // The result is the body as written, with its "${...}" parts unexpanded and only the "="
        // removed.
        Assert.Equal(formula[1..], TypeString.Stringlize(formula, Parameters));

        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_database_value_takes_the_place_of_a_parameter_of_the_same_name()
    {
        // A row in the "base" table answers for the bare name "name", ahead of the parameter
        // "Ann".
        LocalDb.Get("db")!["base"] = new List<DbRow> { new() { ["id"] = 1, ["name"] = "Zoe" } };
        Assert.Equal("Hi Zoe", TypeString.Stringlize("$Hi ${name}", Parameters));
        Assert.Equal("Ann", (string?)Parameters["name"]);
    }

    [Fact]
    public void Array_arguments_of_a_function_call_arrive_in_the_marked_form()
    {
        // The comma inside "b,c" is replaced by a mark, so splitting the list at commas still
        // gives two elements, not three.
        Assert.Equal("isArray:a,b|CommaEscape|c", TypeString.Stringlize("$${list}", Parameters, arrayFlagAndEscape: true));

        var seen = new HashSet<string>();
        // With two elements drawn evenly, 200 draws miss one of them with a chance of about 2 to
        // the power of -199.
        for (var i = 0; i < 200; i++)
            seen.Add(TypeString.Stringlize("/getRandomStringFromArray(${list})", Parameters));

        Assert.Equal(new HashSet<string> { "a", "b,c" }, seen);
    }

    [Fact]
    public void A_hostile_text_is_abandoned_at_the_time_limit_instead_of_hanging()
    {
        using var log = new LogRecorder();
        // Two long runs around the joining sign make the formula costly to match. The returned
        // text is not checked, only the time taken and the logged reason.
        var text = "=" + new string('a', 60_000) + "&" + new string('&', 60_000);
        var started = System.Diagnostics.Stopwatch.StartNew();

        TypeString.Stringlize(text, Parameters);

        Assert.True(started.Elapsed < TimeSpan.FromSeconds(10), started.Elapsed.ToString());
        Assert.Contains(log.Errors, e => e.Contains("abandoned", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("$")]
    [InlineData("=")]
    public void A_template_growing_past_ten_million_characters_gives_its_body_and_logs_why(string marker)
    {
        using var log = new LogRecorder();
        var parameters = new Dictionary<string, JToken> { ["big"] = new string('x', 1_000_000) };
        // Eleven values of a million characters make 11,000,000, past the limit. What comes back
        // is the short unexpanded body.
        var template = marker + string.Concat(Enumerable.Repeat("${big}", 11));

        Assert.Equal(template[1..], TypeString.Stringlize(template, parameters));

        Assert.Contains("longer than 10,000,000 characters", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_template_of_exactly_ten_million_characters_expands()
    {
        var parameters = new Dictionary<string, JToken> { ["big"] = new string('x', 1_000_000) };

        // Ten values reach 10,000,000 exactly, so the limit itself is still allowed.
        Assert.Equal(10_000_000, TypeString.Stringlize("$" + string.Concat(Enumerable.Repeat("${big}", 10)), parameters).Length);
    }
}
