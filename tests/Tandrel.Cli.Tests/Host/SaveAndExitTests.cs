using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tandrel.Cli.Tests.Support;

namespace Tandrel.Cli.Tests.Host;

public class SaveAndExitTests
{
    private static string[] Args(TempFolder data, string script, params string[] more)
    {
        var input = Path.Combine(data.Path, "input.txt");
        File.WriteAllText(input, script);
        return new[] { "play", Fixtures.Saving, "--headless", "--trace", "-", "--data-dir", data.Path, "--input", input }.Concat(more).ToArray();
    }

    // The trace's lines; a state written after them to the same output is left out.
    private static List<JObject> Trace(CommandLineRun run) =>
        run.OutputLines.TakeWhile(l => l.StartsWith('{') && l.EndsWith('}')).Select(JObject.Parse).ToList();

    private static IEnumerable<string?> Scenes(CommandLineRun run) =>
        Trace(run).Where(e => (string?)e["kind"] == "scene").Select(e => (string?)e["uuid"]);

    [Fact]
    public void A_slot_saved_in_one_run_is_loaded_by_the_next_process_and_the_exit_command_ends_a_run()
    {
        using var data = new TempFolder();
        var first = ChildRun.Run(false, Args(data, "at 1.0 click\nat 2.0 click\n", "--until-idle"));

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(new[] { "title", "chapter", "end" }, Scenes(first));
        var end = Trace(first)[^1];
        Assert.Equal("exit", (string?)end["reason"]);
        Assert.InRange((double)end["t"]!, 2.0, 2.2);

        var slot = (JObject)Assert.Single((JArray)JObject.Parse(File.ReadAllText(Path.Combine(data.Path, "cli-saving-sys")))["save"]!);
        Assert.Equal(("1", "chapter"), ((string?)slot["key"], (string?)slot["currentSceneUuid"]));
        Assert.Equal(7, (int)slot["app"]!["db"]!["base"]![0]!["flag"]!);
        Assert.Equal("Chapter one", (string?)slot["app"]!["game_log"]![0]!["content"]);
        using (var picture = SKBitmap.Decode(Convert.FromBase64String((string)slot["snapshot"]!)))
            Assert.Equal((384, 216), (picture.Width, picture.Height));

        // The next process starts from the defaults and loads the slot: the chapter's db job is skipped while it is restored.
        var second = ChildRun.Run(false, Args(data, "", "--seconds", "1", "--state", "-"));
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(new[] { "title", "chapter" }, Scenes(second));
        var state = JObject.Parse(second.Output[second.Output.IndexOf("\n{\n", StringComparison.Ordinal)..]);
        Assert.Equal(7, (int)state["db"]!["base"]![0]!["flag"]!);
        Assert.Equal("seconds", (string?)Trace(second).Last(l => l["kind"] != null)["reason"]);
    }
}
