/*
 * Exercises eval, which expands one template and prints the result, with or without a game behind
 * it. The constructor writes a small game to a temporary folder; tests pass its path with --game,
 * set variables with --param and change stored data with --set. Expected output is mostly compared
 * whole, together with the exit code and the error stream. The last tests cover --data-dir: eval
 * may read what is stored there but must leave the folder as it was.
 */
namespace Tandrel.Cli.Tests.Commands;

public sealed class EvalCommandTests : IDisposable
{
    /// <summary>
    /// One hero row with hp limited to 0..100 and two languages: enough to show clamping, lookup by
    /// path and language codes. The music volume of 0.3 differs from the default 0.6, so a test can
    /// tell which of them was used.
    /// </summary>
    private const string Game = """
        {
          "app": { "uuid": "eval-game", "default_lang": "en", "meta": { "languages": ["en", "th"], "render": { "initSysVolume": { "music": 0.3 } } } },
          "db": {
            "hero": {
              "items": { "properties": { "hp": { "type": "integer", "minimum": 0, "maximum": 100 }, "name": { "type": "string" } } },
              "default": [ { "id": 1, "hp": 10, "name": "Ann" } ]
            }
          }
        }
        """;

    private readonly TempFolder _folder = new();
    private readonly string _game;

    public EvalCommandTests()
    {
        _game = Path.Combine(_folder.Path, "game.json");
        File.WriteAllText(_game, Game);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first character picks the reading: '=' a formula, '$' text with placeholders, '#'
    /// literal text, '/' a function call. A --param value may be JSON or a bare word, so "Ann" and
    /// Ann give the same. A --set goes through the column's rules: 150 is held to the maximum of
    /// 100, and "5 apples" counts as 5, which gives 6 after adding 1.
    /// </summary>
    [Theory]
    [InlineData("=1+2", "3")]
    [InlineData("#${x}", "${x}")]
    [InlineData("$Hello ${name}", "Hello Ann", "--param", "name=\"Ann\"")]
    [InlineData("$Hello ${name}", "Hello Ann", "--param", "name=Ann")]
    [InlineData("=${a}*${b}", "12", "--param", "a=3", "--param", "b=4")]
    [InlineData("$${list[1]}", "b", "--param", "list=[\"a\",\"b\"]")]
    [InlineData("$${d}", "2026-12-23T03:15:00Z", "--param", "d=\"2026-12-23T03:15:00Z\"")]
    [InlineData("$${name} has ${hero.hp} HP", "Ann has 10 HP", "--game", "GAME", "--param", "name=Ann")]
    [InlineData("$${hero.hp}", "100", "--game", "GAME", "--set", "hero.hp=150")]
    [InlineData("=${hero.hp}+1", "6", "--game", "GAME", "--set", "hero.hp=\"5 apples\"")]
    [InlineData("/languageGetCode(2)", "th", "--game", "GAME")]
    [InlineData("$${sys.env.autoplay}", "1", "--set", "sys.env.autoplay=1")]
    // The settings a freshly started game has: the defaults, the game's own volumes and its language.
    [InlineData("$${sys.env.music.1} ${sys.env.voice.1} ${sys.env.autoplay.1} ${sys.env.autoplayDelay.1} ${sys.env.language.1}", "0.3 0.6 0 1000 en", "--game", "GAME")]
    [InlineData("$${sys.env.music.1} ${sys.env.language.1}", "0.6 ")]
    public void Eval_prints_the_expanded_template_on_one_line(string text, string expected, params string[] options)
    {
        // Attribute arguments must be constants, so the word GAME stands in the table for the path
        // known only at run time. The template goes last, after the options.
        var args = new[] { "eval" }.Concat(options.Select(o => o == "GAME" ? _game : o)).Append(text).ToArray();

        var run = CommandLineRun.Of(args);

        Assert.Equal(0, run.ExitCode);
        // The output is not trimmed, so the space left by an empty last placeholder counts, as in
        // "0.6 " for a run without a game.
        Assert.Equal(expected + Environment.NewLine, run.Output);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void A_failing_formula_prints_its_body_and_the_error_on_stderr()
    {
        var run = CommandLineRun.Of("eval", "=1+");

        // A formula that fails is a result, not a failed command: the code stays 0, the body is
        // printed without its '=', and only the error stream tells.
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("1+", run.Output.TrimEnd());
        Assert.StartsWith("error: ", run.Error);
    }

    [Fact]
    public void A_set_that_stores_nothing_is_reported_and_the_expansion_goes_on()
    {
        var run = CommandLineRun.Of("eval", "--game", _game, "--set", "hero.hp.9=1", "$${hero.hp}");

        Assert.Equal(0, run.ExitCode);
        // hp still has the value from the game's own row, so the refused --set changed nothing.
        Assert.Equal("10", run.Output.TrimEnd());
        Assert.Contains("--set hero.hp.9: nothing was stored", run.Error);
    }

    [Fact]
    public void A_game_that_cannot_be_read_exits_3_with_the_reason()
    {
        // Replaces the good game with one that breaks off in the middle; a path that does not
        // exist must end with the same code.
        File.WriteAllText(_game, "{ \"app\": ");

        var run = CommandLineRun.Of("eval", "--game", _game, "=1");

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("game.json", run.Error);
        Assert.Equal("", run.Output);
        Assert.Equal(3, CommandLineRun.Of("eval", "--game", Path.Combine(_folder.Path, "missing"), "=1").ExitCode);
    }

    /// <summary>
    /// In turn: a parameter without '=', a --set with an empty path, an unknown option, and no
    /// template at all.
    /// </summary>
    [Theory]
    [InlineData("eval", "--param", "novalue", "=1")]
    [InlineData("eval", "--set", "=5", "=1")]
    [InlineData("eval", "--bogus", "=1")]
    [InlineData("eval")]
    public void A_malformed_command_line_exits_2(params string[] args)
    {
        var run = CommandLineRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Error);
    }

    [Fact]
    public void A_data_folder_is_read_but_never_written()
    {
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        // The store's file is named after the game's uuid and the table, here eval-game and sys;
        // with another name the stored row would not be found.
        var settings = Path.Combine(data, "eval-game-sys");
        const string stored = """{ "env": [ { "id": 1, "music": 0.25 } ] }""";
        File.WriteAllText(settings, stored);

        // The first run sees its own --set. The second, without one, must read 0.25 again, which
        // shows that the change lived only in memory.
        var run = CommandLineRun.Of("eval", "--game", _game, "--data-dir", data, "--set", "sys.env.music=1", "$${sys.env.music}");
        var fresh = CommandLineRun.Of("eval", "--game", _game, "--data-dir", data, "$${sys.env.music}");

        Assert.Equal("1", run.Output.TrimEnd());
        Assert.Equal("0.25", fresh.Output.TrimEnd());
        // A stored row keeps its values; what it lacks is not filled in with the defaults.
        Assert.Equal("", CommandLineRun.Of("eval", "--game", _game, "--data-dir", data, "$${sys.env.autoplay}").Output.TrimEnd());
        Assert.Equal(stored, File.ReadAllText(settings));
        // A single file also rules out leftovers such as a backup or a lock file.
        Assert.Single(Directory.GetFiles(data));
    }

    [Fact]
    public void A_missing_data_folder_reads_as_an_empty_store_and_is_not_created()
    {
        // Two levels are missing, so the check on the upper one also notices a parent folder
        // created on the way.
        var data = Path.Combine(_folder.Path, "none", "data");

        var run = CommandLineRun.Of("eval", "--game", _game, "--data-dir", data, "--set", "sys.env.music=1", "$${sys.env.music}");

        Assert.Equal((0, "1"), (run.ExitCode, run.Output.TrimEnd()));
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "none")));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_exits_3_with_one_line()
    {
        var file = Path.Combine(_folder.Path, "plain");
        File.WriteAllText(file, "mine");

        var run = CommandLineRun.Of("eval", "--data-dir", file, "x");

        Assert.Equal(3, run.ExitCode);
        Assert.Equal($"The data folder {file} cannot be used: it is a file, not a folder.", run.Error.Trim());
        // The file's content is checked as well, since a refusal must not cost the user the file
        // named by mistake.
        Assert.Equal("mine", File.ReadAllText(file));
    }
}
