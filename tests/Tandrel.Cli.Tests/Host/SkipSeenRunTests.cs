using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

/// <summary>The seen-only fast-forward, text speed and autoplay timing as the command line chooses them for a run.</summary>
public sealed class SkipSeenRunTests : IDisposable
{
    private const string Game = """
        { "app": { "uuid": "seen-game", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "type": "default", "seq": 0, "elements": [ { "_cid": "t", "type": "text", "for": "content", "text": "Four" } ] },
            { "uuid": "s2", "type": "default", "seq": 1 },
            { "uuid": "s3", "type": "default", "seq": 2 }, { "uuid": "s4", "type": "default", "seq": 3 },
            { "uuid": "s5", "type": "default", "seq": 4 } ] }
        """;

    private readonly TempFolder _folder = new();
    private readonly TempFolder _data = new();

    public SkipSeenRunTests()
    {
        Directory.CreateDirectory(_folder.File("game"));
        File.WriteAllText(_folder.File("game/game.json"), Game);
        // Space held from 0.5 s to 4 s: fast-forward from 2 s on.
        File.WriteAllText(_folder.File("hold.txt"), "at 0.5 down space\nat 4.0 up space\n");
    }

    public void Dispose()
    {
        _folder.Dispose();
        _data.Dispose();
    }

    private string SeenFile => _data.File("seen-game-seen");

    private static string[] ScenesOf(string trace) =>
        trace.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(JObject.Parse)
            .Where(line => (string?)line["kind"] == "scene")
            .Select(line => (string)line["uuid"]!)
            .ToArray();

    private string[] Hold(params string[] extra)
    {
        var args = new List<string> { "play", _folder.File("game"), "--headless", "--input", _folder.File("hold.txt"), "--trace", "-", "--data-dir", _data.Path };
        args.AddRange(extra);
        var run = CommandLineRun.Of(args.ToArray());
        Assert.True(run.ExitCode == 0, run.Error);
        return ScenesOf(run.Output);
    }

    [Fact]
    public void With_skip_unseen_off_each_run_fast_forwards_one_scene_further_and_by_default_a_headless_run_skips_everything()
    {
        Assert.Equal(new[] { "s1", "s2" }, Hold("--skip-unseen", "off"));
        Assert.Equal(new[] { "s1", "s2", "s3" }, Hold("--skip-unseen", "off"));
        Assert.Equal(new[] { "s1", "s2", "s3" }, JObject.Parse(File.ReadAllText(SeenFile))["scenes"]!.Select(t => (string)t!));

        Assert.Equal(new[] { "s1", "s2", "s3", "s4", "s5" }, Hold());
    }

    [Fact]
    public void A_headless_run_adds_to_the_seen_records_only_when_it_plays_by_them_in_a_data_folder_named_with_data_dir()
    {
        var environment = new Dictionary<string, string> { ["TANDREL_DATA_DIR"] = _data.Path };
        var run = ChildProcessRun.Of(TimeSpan.FromSeconds(60), environment, "play", _folder.File("game"), "--headless", "--input", _folder.File("hold.txt"), "--skip-unseen", "off");
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(_data.File("seen-game-sys")));
        Assert.False(File.Exists(SeenFile));

        Hold();
        Assert.Equal(new[] { _data.File("seen-game-sys") }, Directory.GetFiles(_data.Path));

        Hold("--skip-unseen", "off");
        Assert.True(File.Exists(SeenFile));
    }

    [Theory]
    [InlineData("", 1.0)]
    [InlineData("300", 0.3)]
    [InlineData("100,100", 0.5)]
    public void Auto_forward_sets_the_wait_of_a_run_whose_game_keeps_the_default_delay(string autoForward, double wait)
    {
        var args = new List<string> { "play", _folder.File("game"), "--headless", "--seconds", "1.5", "--set", "sys.env.autoplay.1=1", "--trace", "-", "--data-dir", _data.Path };
        if (autoForward.Length > 0)
            args.AddRange(new[] { "--auto-forward", autoForward });

        var run = CommandLineRun.Of(args.ToArray());

        var second = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(JObject.Parse)
            .First(line => (string?)line["kind"] == "scene" && (string?)line["uuid"] == "s2");
        // The change is prepared in the first frames; the wait counts from there (4 characters shown).
        Assert.InRange((double)second["t"]!, wait, wait + 0.1);
    }

    [Theory]
    [InlineData("--skip-unseen", "maybe", "--skip-unseen must be on or off.")]
    [InlineData("--text-speed", "0", "--text-speed must be characters a second")]
    [InlineData("--text-speed", "fast", "--text-speed must be characters a second")]
    [InlineData("--auto-forward", "-1", "--auto-forward must be BASE or BASE,PER_CHAR")]
    [InlineData("--auto-forward", "100,2,3", "--auto-forward must be BASE or BASE,PER_CHAR")]
    [InlineData("--auto-forward", "600001", "--auto-forward must be BASE or BASE,PER_CHAR")]
    public void A_comfort_option_that_does_not_read_is_a_usage_error(string option, string value, string message)
    {
        var run = CommandLineRun.Of("play", _folder.File("game"), "--headless", "--frames", "1", "--data-dir", _data.Path, option, value);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(_data.File("seen-game-sys")));
    }
}
