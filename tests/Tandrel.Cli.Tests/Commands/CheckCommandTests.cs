/*
 * Pins what the check command prints and how it exits: 0 without errors, even with warnings, 1
 * with errors, and 3 when the game cannot be read. The tests call Invoke, which parses real
 * arguments and captures both streams. Their input is either a fixture beside the test assembly or
 * a game.json written into _dir first. The JSON report is parsed back and compared by value, while
 * the text report is compared line by line or by fragments.
 */
using System.CommandLine;
using Tandrel.Commands;

namespace Tandrel.Cli.Tests.Commands;

public sealed class CheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and several
    /// can use the name game.json without clashing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tandrel-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Exit, string Output, string Error) Invoke(params string[] args)
    {
        // The root holds nothing but the check command, so these tests do not depend on how the
        // full command line words its parse errors.
        var root = new RootCommand { CheckCommand.Create() };
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString(), error.ToString());
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Fact]
    public void A_sound_game_exits_0_and_says_so()
    {
        var (exit, output, error) = Invoke("check", Fixture("clean.json"));

        Assert.Equal(0, exit);
        Assert.Equal($"{Fixture("clean.json")}: no problems found in 3 scenes{Environment.NewLine}", output);
        Assert.Empty(error);
    }

    [Fact]
    public void A_game_with_errors_exits_1_with_one_line_per_problem_and_a_summary()
    {
        var (exit, output, _) = Invoke("check", Fixture("problems.json"));
        // Trimming the final line break first makes lines[^1] the summary and lines[..^1] the
        // problems.
        var lines = output.TrimEnd().Split(Environment.NewLine);

        Assert.Equal(1, exit);
        Assert.Contains("error: scene orphan \"Orphan\": parent_uuid \"ghost\" names no scene: the scene hangs outside the tree and is never reached by advancing", lines);
        Assert.All(lines[..^1], line => Assert.Matches("^(error|warning): (scene|plugin|gallery entry|component|pack|game)", line));
        // The counts are left open, so a new rule that finds more in the fixture does not break
        // this test; the number of scenes is fixed.
        Assert.Matches(@": \d+ errors, \d+ warnings in 9 scenes$", lines[^1]);
    }

    [Fact]
    public void Warnings_alone_exit_0()
    {
        var path = Path.Combine(_dir, "game.json");
        File.WriteAllText(path, "{\"scenes\": [{\"uuid\": \"a\", \"seq\": 0, \"elements\": [{\"type\": \"live2d\"}]}]}");

        // The folder is passed here, not the file, so this also covers finding game.json inside
        // it. The singular "1 warning in 1 scene" is part of the expectation.
        var (exit, output, _) = Invoke("check", _dir);

        Assert.Equal(0, exit);
        Assert.Contains("0 errors, 1 warning in 1 scene", output);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_warnings_with_their_place()
    {
        var path = Path.Combine(_dir, "game.json");
        File.WriteAllText(path, "{\"app\": {\"name\": \"Demo\"},\n  /* scenes */ \"scenes\": [{\"uuid\": \"a\", \"seq\": 0},]\n}");

        var (exit, output, _) = Invoke("check", path);

        Assert.Equal(0, exit);
        Assert.Equal(
            [
                "warning: game \"Demo\": line 2, position 3: a comment, which JSON does not allow: the player reads past it, other JSON tools may refuse the document",
                "warning: game \"Demo\": line 2, position 50: a trailing comma, which JSON does not allow: the player reads past it, other JSON tools may refuse the document",
                $"{path}: 0 errors, 2 warnings in 1 scene",
            ],
            output.TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// Position 22 is where the uuid's value starts: {"scenes": [{"uuid": and the space after it
    /// take 21 characters. The first case is valid JSON of the wrong shape, the other two are not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"scenes\": [{\"uuid\": {\"a\": 1}}]}", "game.json line 1, position 22: expected a string for Scene.uuid, found an object (at scenes[0].uuid)")]
    [InlineData("{\"scenes\": [", "not valid JSON")]
    [InlineData("{\"scenes\": [{\"uuid\": 'a'}]}", "game.json line 1, position 22: not valid JSON: expected a value, found '''")]
    public void An_unreadable_document_exits_3_with_the_message_on_stderr(string document, string expected)
    {
        var path = Path.Combine(_dir, "game.json");
        File.WriteAllText(path, document);

        var (exit, output, error) = Invoke("check", path);

        Assert.Equal(3, exit);
        Assert.Empty(output);
        Assert.Contains(expected, error);
        // A .NET stack trace starts its lines with this text, so its absence shows that the
        // failure was reported as a message.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_missing_game_exits_3()
    {
        var (exit, _, error) = Invoke("check", Path.Combine(_dir, "nothing-here.ab"));

        Assert.Equal(3, exit);
        Assert.Contains("no such file or folder", error);
    }

    [Fact]
    public void Format_json_prints_one_object_with_each_finding_and_keeps_the_exit_code()
    {
        // Three faults are planted: a formula that breaks off, an unknown element type, and a
        // misspelt scene property, which counts as a warning only.
        File.WriteAllText(Path.Combine(_dir, "game.json"),
            "{\"app\": {\"name\": \"J\"}, \"scenes\": [{\"uuid\": \"a\", \"name\": \"First\", \"seq\": 0, \"mountd\": [],"
            + " \"elements\": [{\"type\": \"text\", \"text\": \"=1+\"}, {\"type\": \"txet\"}]}]}");

        var (exit, output, error) = Invoke("check", _dir, "--format", "json");
        // Parse throws if anything but a comment follows the object, so a stray summary line would
        // fail here.
        var report = Newtonsoft.Json.Linq.JObject.Parse(output);
        var findings = report["findings"]!.Select(f => (Severity: (string?)f["severity"], Uuid: (string?)f["uuid"], Name: (string?)f["name"], Path: (string?)f["path"])).ToList();

        Assert.Equal(1, exit);
        Assert.Empty(error);
        Assert.Equal((true, 1, 2, 1), ((bool)report["readable"]!, (int)report["scenes"]!, (int)report["errors"]!, (int)report["warnings"]!));
        // Sorting by severity and then by ordinal path makes the comparison independent of the
        // order in which the findings are reported.
        Assert.Equal([("error", "a", "First", "elements[0].text"), ("error", "a", "First", "elements[1]"), ("warning", "a", "First", "mountd")],
            findings.OrderBy(f => f.Severity).ThenBy(f => f.Path, StringComparer.Ordinal).ToList());
        Assert.All(report["findings"]!, f => Assert.StartsWith((string)f["severity"]! + ": scene a \"First\": " + (string)f["message"]!, (string)f["line"]!));
    }

    [Fact]
    public void Format_json_of_an_unreadable_game_says_so_and_exits_3()
    {
        // With the JSON format even the failure to load is expected on standard output, as an
        // object whose readable is false.
        var (exit, output, _) = Invoke("check", Path.Combine(_dir, "nothing-here.ab"), "--format", "json");
        var report = Newtonsoft.Json.Linq.JObject.Parse(output);

        Assert.Equal(3, exit);
        Assert.False((bool)report["readable"]!);
        Assert.Contains("no such file or folder", (string?)report["message"]);
    }
}
