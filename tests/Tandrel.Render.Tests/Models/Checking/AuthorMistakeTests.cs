/*
 * Runs GameChecker over a small three-scene game into which each test puts one mistake, or
 * something that only looks like one. Check fills the template's slots, writes game.json to a
 * temporary folder, opens it as a GameSource and returns the findings. The Mistakes table feeds
 * the theory that expects a finding, while the later theories expect none. Unless a test says
 * otherwise, the slots hold a harmless text element and the Advance job, which together produce no
 * findings, so what is reported comes from the part a test changed.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Models.Checking;
using Tandrel.Testing;

namespace Tandrel.Render.Tests.Models.Checking;

/// <summary>The mistakes a new author makes, each in a small game of three scenes, and what check says of them.</summary>
public class AuthorMistakeTests
{
    // {S0} is the first scene's elements, {J1} the second scene's mounted jobs, {X} more keys of the first scene.
    private const string Game = """
        { "app": { "uuid": "g", "name": "Lanterns" },
          "db": { "game": { "type": "array",
                  "items": { "type": "object", "properties": { "id": { "type": "integer" }, "lanterns": { "type": "integer", "default": 2 } } },
                  "default": [ { "id": 1, "lanterns": 2, "lit": 0 } ] } },
          "appMaterials": [ { "upload": { "path": "/mat/lamp" } } ],
          "scenes": [
            { "uuid": "s0", "name": "Shore", "type": "default", "seq": 0, "elements": [ {S0} ] {X} },
            { "uuid": "s1", "name": "Tower", "type": "to", "seq": 1, "mounted": [ {J1} ] },
            { "uuid": "s2", "name": "End", "type": "to", "seq": 2 } ] }
        """;

    /// <summary>
    /// A job that lets the second scene move on; without one, that scene draws the "can never
    /// advance" error.
    /// </summary>
    private const string Advance = """{ "type": "scene", "for": "default", "event": "click" }""";

    /// <summary>
    /// Each slot has a default, so a caller names only the part it varies. The prepare callback
    /// receives the folder's path and can add media files.
    /// </summary>
    private static List<CheckFinding> Check(string elements = """{ "type": "text", "text": "hello" }""", string jobs = Advance, string more = "", Action<string>? prepare = null)
    {
        // Declared before the source, so it is disposed after it: the source is closed before the
        // folder goes.
        using var folder = new TempFolder();
        // Plain replacement is used because the JSON is full of braces and ${...} placeholders,
        // which string.Format would trip over.
        var text = Game.Replace("{S0}", elements).Replace("{J1}", jobs).Replace("{X}", more);
        File.WriteAllText(folder.File("game.json"), text);
        // Must run before the check, which looks for the media files that elements name.
        prepare?.Invoke(folder.Path);
        using var source = GameSource.Open(folder.Path);
        // The raw tree goes in beside the typed root, as it still holds misspelt keys just as the
        // author wrote them. ToList completes the findings before the source and folder are
        // disposed.
        return GameChecker.Check(source.ReadRoot(), [], 0, JToken.Parse(text), source.Archive).ToList();
    }

    /// <summary>
    /// Messages are fragments of the expected finding, so a row may leave out its start or end.
    /// Syntax error positions count from 1 in the text as written, with the equals sign and
    /// placeholders included: in "=1+*2" the stray * is character 4, and in "=${game.lanterns}+*2"
    /// it is 1+16+1+1 = 19.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Mistakes => new()
    {
        // what, elements of s0, jobs of s1, severity, scene, the finding
        { "misspelt field", """{ "type": "text", "text": "$You hold ${db.game.lantrens}" }""", Advance, "Error", "s0",
            "elements[0].text reads ${db.game.lantrens}: the table \"game\" has no field \"lantrens\" (did you mean \"lanterns\"?)" },
        { "misspelt table", """{ "type": "text", "text": "$${gmae.lanterns} left" }""", Advance, "Warning", "s0",
            "elements[0].text reads ${gmae.lanterns}: the database has no table \"gmae\" (did you mean \"game\"?)" },
        { "misspelt system table", """{ "type": "text", "text": "$${sys.evn.language}" }""", Advance, "Error", "s0",
            "reads ${sys.evn.language}: there is no system table \"evn\" (did you mean \"env\"?)" },
        { "formula syntax", """{ "type": "text", "text": "=1+*2" }""", Advance, "Error", "s0",
            "elements[0].text holds the formula \"=1+*2\", which does not parse: Syntax error at character 4" },
        { "formula after a placeholder", """{ "type": "text", "text": "=${game.lanterns}+*2" }""", Advance, "Error", "s0",
            "which does not parse: Syntax error at character 19" },
        { "unclosed quote", """{ "type": "text", "text": "=\"abc" }""", Advance, "Error", "s0",
            "does not parse: Can't find final quote" },
        { "operator >==", """{ "type": "text", "text": "x" }""",
            """{ "type": "scene", "for": "to", "ifs": [ { "to": "s2", "conds": [ { "a": { "from": "=${game.lanterns}" }, "op": ">==", "b": { "from": "1" } } ] } ] }""",
            "Error", "s1", "job mounted[0] (scene) condition ifs[0].conds[0] has the unknown operator \">==\" (did you mean \">=\"?)" },
        { "condition without b", """{ "type": "text", "text": "x" }""",
            """{ "type": "scene", "for": "to", "ifs": [ { "to": "s2", "conds": [ { "a": { "from": "=${game.lanterns}" }, "op": ">=" } ] } ] }""",
            "Error", "s1", "condition ifs[0].conds[0] has no b" },
        { "condition formula", """{ "type": "text", "text": "x" }""",
            """{ "type": "scene", "for": "to", "ifs": [ { "to": "s2", "conds": [ { "a": { "from": "=(${game.lanterns}" }, "op": ">=", "b": { "from": "1" } } ] } ] }""",
            "Error", "s1", "mounted[0].ifs[0].conds[0].a.from holds the formula" },
        { "missing media", """{ "type": "bg", "url": "img/missing.png" }""", Advance, "Warning", "s0",
            "elements[0].url names the file \"img/missing.png\", which is not in " },
        { "style key", """{ "type": "text", "text": "x", "style": { "colr": "#fff" } }""", Advance, "Warning", "s0",
            "elements[0].style: the key \"colr\" is not one the player reads (did you mean \"color\"?)" },
        { "element kind", """{ "type": "txet" }""", Advance, "Error", "s0",
            "element elements[0] has the unknown type \"txet\" (did you mean \"text\"?)" },
        { "effect kind", """{ "type": "text", "text": "x", "effects": [ { "for": "fadeIn" }, { "for": "fadin" } ] }""", Advance, "Warning", "s0",
            "element elements[0] effect effects[1] has the unknown kind \"fadin\" (did you mean \"fadeIn\"?)" },
        { "job kind", """{ "type": "text", "text": "x" }""", """{ "type": "scnee", "to": "s2" }""", "Error", "s1",
            "job mounted[0] has the unknown type \"scnee\" (did you mean \"scene\"?)" },
        { "job key", """{ "type": "text", "text": "x" }""", """{ "type": "scene", "for": "to", "ot": "s2" }""", "Warning", "s1",
            "mounted[0]: the key \"ot\" is not one the player reads (did you mean \"to\"?)" },
        { "never advances", """{ "type": "text", "text": "x" }""", """{ "type": "audio" }""", "Error", "s1",
            "the scene can never advance" },
    };

    /// <summary>
    /// The severity is compared with the enum member's name, case included, so rows must say
    /// "Error" or "Warning".
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_found_with_its_scene_and_place(string what, string elements, string jobs, string severity, string scene, string message)
    {
        var findings = Check(elements, jobs);

        // Any lets one mistake cause further findings; the failure text lists them all under the
        // row's label.
        Assert.True(findings.Any(f => f.Severity.ToString() == severity && f.Uuid == scene && f.Message.Contains(message, StringComparison.Ordinal)),
            what + ":\n" + string.Join("\n", findings));
    }

    [Fact]
    public void A_misspelt_hook_says_its_jobs_never_run()
    {
        // The extra text opens with a comma because it lands right after the elements array,
        // inside the scene object. Single also proves that the unknown hook brings no second
        // finding.
        var finding = Assert.Single(Check(more: """, "mountd": [ { "type": "scene" } ]"""));

        Assert.Equal("warning: scene s0 \"Shore\": the key \"mountd\" is not one the player reads (did you mean \"mounted\"?): the hook's jobs never run", finding.ToString());
        // Path holds the offending key by itself, apart from the message.
        Assert.Equal("mountd", finding.Path);
    }

    /// <summary>
    /// Each row sits close to a reported mistake. "lit" is missing from the table's properties but
    /// present in its default row, which is enough; "/mat/lamp" is an uploaded material rather than
    /// a file; "${picture}" has no value until the game runs; and "Style" with "Color" shows that
    /// the case of these keys does not matter.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "bg", "url": "https://example.com/bg.png" }""")]
    [InlineData("""{ "type": "bg", "url": "/img/here.png" }""")]
    [InlineData("""{ "type": "bg", "url": "${picture}" }""")]
    [InlineData("""{ "type": "skeleton", "url": "sk/gull" }""")]
    [InlineData("""{ "type": "img", "url": "/mat/lamp" }""")]
    [InlineData("""{ "type": "text", "text": "$${game.lit} lit" }""")]
    [InlineData("""{ "type": "text", "text": "$${game.lanterns} of ${name}, =${game.lanterns}*2" }""")]
    [InlineData("""{ "type": "text", "text": "=ROUNDUP(${game.lanterns}/3,0)&\" left\"" }""")]
    [InlineData("""{ "type": "text", "text": "$${sys.env.language} ${sys.game_log./count}" }""")]
    [InlineData("""{ "type": "text", "text": "x", "Style": { "Color": "#fff" } }""")]
    // Also: the last scene needs no advancing job, and a plain scene advances on a click by itself.
    public void What_the_player_reads_without_trouble_is_not_reported(string elements)
    {
        var findings = Check(elements, prepare: folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "img"));
            // A single byte will do, since the check wants the file to exist and does not decode
            // it. The row's leading slash still resolves inside the game folder.
            File.WriteAllBytes(Path.Combine(folder, "img", "here.png"), [0x89]);
        });

        Assert.Empty(findings);
    }

    /// <summary>
    /// The operand b goes in as bare JSON, so "1" becomes a number and "[1, 2]" an array, which the
    /// list operators take.
    /// </summary>
    [Theory]
    [InlineData("=", "1")]
    [InlineData("!=", "1")]
    [InlineData(">", "1")]
    [InlineData(">=", "1")]
    [InlineData("<", "1")]
    [InlineData("<=", "1")]
    [InlineData("oneOf", "[1, 2]")]
    [InlineData("in", "[1, 2]")]
    [InlineData("notIn", "[\"a\"]")]
    public void A_condition_with_a_known_operator_and_both_operands_is_not_reported(string op, string b)
    {
        // With two dollar signs only doubled braces are filled in, so the JSON's own braces and
        // ${game.lanterns} stay literal.
        var jobs = $$"""{ "type": "scene", "for": "to", "ifs": [ { "to": "s2", "conds": [ { "a": { "from": "=${game.lanterns}" }, "op": "{{op}}", "b": { "from": {{b}} } } ] } ], "else": { "to": "s2" } }""";

        Assert.Empty(Check(jobs: jobs));
    }

    [Fact]
    public void One_missing_file_named_twice_is_one_finding_that_counts_the_places()
    {
        // Two elements name the same absent file; the message counts the places beyond the first,
        // hence "one more".
        var findings = Check("""{ "type": "bg", "url": "img/a.png" }, { "type": "img", "url": "img/a.png" }""");

        var finding = Assert.Single(findings);
        Assert.Contains("names the file \"img/a.png\" (and in one more place)", finding.Message, StringComparison.Ordinal);
    }
}
