/*
 * Plays the demo headless with two clicks and two wheel turns, then reads the JSON trace from
 * standard output to check that rollback re-enters scenes already visited.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Demo;

public class DemoRollbackTests
{
    [Fact]
    public void A_scripted_wheel_goes_back_a_scene_and_forward_again_and_the_trace_says_so()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("input.txt"), "at 1.0 click\nat 2.0 click\nat 3.0 wheel 1\nat 3.5 wheel -1 100 100\n");
        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", "4", "--input", data.File("input.txt"), "--trace", "-", "--data-dir", data.File("data"));
        Assert.Equal(0, run.ExitCode);
        var trace = run.OutputLines.Select(JObject.Parse).Where(l => (string?)l["kind"] is "scene" or "rollback").ToList();

        // The leading scene events are the start scene and one per click, so back must land on
        // index 1 and forward on index 2.
        var scenes = trace.TakeWhile(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]).ToList();
        Assert.Equal(3, scenes.Count);
        // Scene events carry no action, hence the double space in the expected "scene  uuid" text.
        var moves = trace.Skip(3).Select(l => (string?)l["kind"] + " " + ((string?)l["action"] ?? "") + " " + (string?)l["uuid"]).ToList();
        Assert.Equal(new[] { $"rollback back {scenes[1]}", $"scene  {scenes[1]}", $"rollback forward {scenes[2]}", $"scene  {scenes[2]}" }, moves);
    }
}
