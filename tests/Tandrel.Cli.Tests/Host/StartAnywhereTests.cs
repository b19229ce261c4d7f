using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

/// <summary>Starting a game at a chosen scene with chosen database values, as authors test one branch.</summary>
public class StartAnywhereTests
{
    private static (CommandLineRun Run, JObject State) Play(params string[] extra)
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of(new[] { "play", Fixtures.Demo, "--headless", "--seconds", "1", "--data-dir", data.Path, "--state", "-" }.Concat(extra).ToArray());
        var start = run.Output.IndexOf('{');
        return (run, start < 0 ? new JObject() : JObject.Parse(run.Output[start..]));
    }

    private static IEnumerable<string> Texts(JObject state) =>
        state["elements"]!.Select(e => (string?)e["text"] ?? "").Where(t => t.Length > 0);

    [Fact]
    public void Scene_starts_the_game_at_that_scene()
    {
        var (run, state) = Play("--scene", "ending-light");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("ending-light", (string?)state["scene"]);
    }

    [Fact]
    public void Set_writes_the_database_before_the_first_scene_reads_it()
    {
        var (run, state) = Play("--scene", "c1-shore", "--set", "story.keeper=Ada", "--set", "story.courage=99");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("c1-shore", (string?)state["scene"]);
        Assert.Contains("The storm rolls in. Ada climbs the tower stairs.", Texts(state));
        // Written through the schema: courage stops at its maximum.
        Assert.Equal(10, (int)state["db"]!["story"]![0]!["courage"]!);
    }

    [Fact]
    public void Set_of_a_field_the_table_lacks_warns_and_plays_on()
    {
        var (run, state) = Play("--set", "story.nothing=1");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("warning: --set story.nothing: nothing was stored", run.Error, StringComparison.Ordinal);
        Assert.Equal("title", (string?)state["scene"]);
    }

    [Fact]
    public void A_scene_the_game_lacks_exits_2_with_a_suggestion()
    {
        var (run, _) = Play("--scene", "ending-lite");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("--scene ending-lite: the game has no scene with this uuid (did you mean \"ending-light\"?).", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("xx", true)]
    [InlineData("en", false)]
    public void A_language_the_game_does_not_offer_warns(string code, bool warns)
    {
        var (run, state) = Play("--lang", code);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(warns, run.Error.Contains($"warning: --lang {code}: the game does not offer this language", StringComparison.Ordinal));
        Assert.Equal(code, (string?)state["locale"]);
    }
}
