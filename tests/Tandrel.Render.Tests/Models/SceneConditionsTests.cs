/*
 * Checks how SceneConditions decides a single condition and then picks a branch from a list of if
 * jobs. ConditionObjParse is called directly with operands parsed from JSON. RunSceneIfJobs and
 * RunIfJobs get jobs read by DocumentReader, and answer with a target scene or with the jobs to
 * run. The two differ on an empty branch list, which the last tests pin down. GameFixture supplies
 * the database value that some operands read.
 */
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;
using Render.Models;

namespace Render.Tests.Models;

public class SceneConditionsTests : IDisposable
{
    private static readonly Dictionary<string, JToken> Parameters = new() { ["name"] = "Ann", ["three"] = 3 };

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The marker of operand a picks the comparison: "=" compares numbers, anything else compares
    /// texts, for which "&lt;" and "&gt;=" do not hold here. Lists follow the same split, so "=3"
    /// does not match ["3"], nor "$3" the number 3. Against whole numbers a fraction is cut off, so
    /// 3.7 matches 3. Of the fractions, 2.5 matches itself but 0.1, which has no exact binary form,
    /// does not. A list number too large for an integer is passed over without an error, and the
    /// unknown operator "like" gives false.
    /// </summary>
    [Theory]
    [InlineData("\"=${db.hero.hp}\"", ">=", "10", true)]
    [InlineData("\"${db.hero.hp}\"", ">=", "10", false)]
    [InlineData("\"$${db.hero.hp}\"", "=", "\"10\"", true)]
    [InlineData("\"$${name}\"", "=", "\"Ann\"", true)]
    [InlineData("\"$${name}\"", "=", "\"ann\"", false)]
    [InlineData("\"$${name}\"", "!=", "\"ann\"", true)]
    [InlineData("\"=2.5\"", "=", "2.5", true)]
    [InlineData("\"=2.5\"", "!=", "\"$2.5\"", false)]
    [InlineData("\"=1\"", "<", "\"2\"", true)]
    [InlineData("\"=2\"", "<=", "\"1\"", false)]
    [InlineData("\"=3\"", ">", "2", true)]
    [InlineData("\"$3\"", "<", "5", false)]
    [InlineData("\"=3\"", "oneOf", "[1, 2, 3]", true)]
    [InlineData("\"=3\"", "oneOf", "[99999999999999999999999, 3]", true)]
    [InlineData("\"=3\"", "notIn", "[99999999999999999999999]", true)]
    [InlineData("\"=3.7\"", "oneOf", "[1, 2, 3]", true)]
    [InlineData("\"=2.5\"", "in", "[2.5]", true)]
    [InlineData("\"=0.1\"", "in", "[0.1]", false)]
    [InlineData("\"=${three}\"", "in", "[\"3\"]", false)]
    [InlineData("\"$3\"", "in", "[1, 2, 3]", false)]
    [InlineData("\"$3\"", "in", "[\"1\", \"2\", \"3\"]", true)]
    [InlineData("\"$3\"", "oneOf", "[\"3\"]", true)]
    [InlineData("\"$\"", "=", "[\"x\"]", true)]
    [InlineData("\"$${name}\"", "in", "[\"$${name}\"]", true)]
    [InlineData("\"$3\"", "notIn", "[]", true)]
    [InlineData("\"=3\"", "notIn", "[]", true)]
    [InlineData("\"=3\"", "notIn", "[3]", false)]
    [InlineData("\"$3\"", "notIn", "[\"3\"]", false)]
    [InlineData("\"=3\"", "like", "3", false)]
    [InlineData("\"$3\"", "like", "3", false)]
    public void A_formula_operand_compares_numbers_and_any_other_compares_texts(string a, string op, string b, bool expected) =>
        Assert.Equal(expected, SceneConditions.ConditionObjParse(JToken.Parse(a), JToken.Parse(b), op, Parameters));

    [Theory]
    // op, expected for a below b, a equal to b, a above b
    [InlineData("=", false, true, false)]
    [InlineData("!=", true, false, true)]
    [InlineData(">", false, false, true)]
    [InlineData(">=", false, true, true)]
    [InlineData("<", true, false, false)]
    [InlineData("<=", true, true, false)]
    public void Numeric_operators_hold_below_at_and_above_the_other_operand(string op, bool below, bool equal, bool above)
    {
        // Operand a becomes a formula such as "=1.5", which makes the comparison numeric although
        // b is given as the text "2.5".
        bool Holds(string a) => SceneConditions.ConditionObjParse(JToken.Parse($"\"={a}\""), JToken.Parse("\"2.5\""), op, Parameters);

        Assert.Equal([below, equal, above], new[] { Holds("1.5"), Holds("2.5"), Holds("3.5") });
    }

    private static List<Job> Jobs(string json) => DocumentReader.ReadList<Job>(JToken.Parse(json), "jobs");

    /// <summary>
    /// Both conditions must be constants, because they are spliced into attribute arguments.
    /// </summary>
    private const string True = """{ "a": { "from": "=1" }, "op": "=", "b": { "from": "1" } }""";
    private const string False = """{ "a": { "from": "=1" }, "op": "=", "b": { "from": "2" } }""";

    /// <summary>
    /// Without a type, conditions that all hold take the branch. "oneOf" needs one of them, "all"
    /// needs each, and an empty list holds. In the fifth row the job without branches is passed
    /// over, the next one fails without an else, and the result is null: the third job is not
    /// tried. An empty "ifs" still counts as branches here, so its else gives "X".
    /// </summary>
    [Theory]
    [InlineData($$"""[ { "ifs": [ { "type": "oneOf", "to": "A", "conds": [ {{True}}, {{False}} ] } ], "else": { "to": "E" } } ]""", "A")]
    [InlineData($$"""[ { "ifs": [ { "type": "all", "to": "A", "conds": [ {{True}}, {{False}} ] } ], "else": { "to": "E" } } ]""", "E")]
    [InlineData($$"""[ { "ifs": [ { "to": "A", "conds": [ {{True}}, {{True}} ] } ] } ]""", "A")]
    [InlineData($$"""[ { "ifs": [ { "type": "oneOf", "to": "A", "conds": [ {{False}} ] }, { "to": "B", "conds": [] } ] } ]""", "B")]
    [InlineData($$"""[ { "type": "scene" }, { "ifs": [ { "to": "A", "conds": [ {{False}} ] } ] }, { "ifs": [ { "to": "B", "conds": [] } ] } ]""", null)]
    [InlineData("""[ { "ifs": [], "else": { "to": "X" } } ]""", "X")]
    [InlineData("""[ { "type": "scene" } ]""", null)]
    [InlineData("[]", null)]
    public void RunSceneIfJobs_takes_the_first_job_with_branches(string jobs, string? to) =>
        Assert.Equal(to, SceneConditions.RunSceneIfJobs(Jobs(jobs), null));

    [Fact]
    public void RunIfJobs_passes_over_an_empty_branch_list_and_falls_back_to_else()
    {
        var jobs = Jobs($$"""
            [
              { "ifs": [], "else": { "jobs": [ { "_cid": "skipped" } ] } },
              { "ifs": [ { "conds": [ {{False}} ], "jobs": [ { "_cid": "branch" } ] } ], "else": { "jobs": [ { "_cid": "else" } ] } },
              { "ifs": [ { "conds": [], "jobs": [ { "_cid": "never" } ] } ] }
            ]
            """);

        // The first job is skipped together with its else. The second has a branch that fails, so
        // its own else answers and the third job is not reached.
        Assert.Equal("else", Assert.Single(SceneConditions.RunIfJobs(jobs, null)!)._cid);
        Assert.Equal("never", Assert.Single(SceneConditions.RunIfJobs(jobs.Skip(2).ToList(), null)!)._cid);
        // With only the skipped job left the result is null, not its else.
        Assert.Null(SceneConditions.RunIfJobs(jobs.Take(1).ToList(), null));
        Assert.Null(SceneConditions.RunIfJobs(null, null));
    }
}
