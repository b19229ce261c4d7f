/*
 * Runs one story twice, first headless with a scripted click and then in a real window with a
 * click sent by xdotool, and compares what the button's job wrote to the database. The headless
 * run supplies the expected path and value, so the test does not spell out the trace's format for
 * them. IsWrite picks the relevant trace lines in both runs.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>A bound button clicked through the real window's input runs its jobs as a scripted click does headless.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class BoundButtonWindowTests
{
    // A "stay" scene: only the button's own jobs can change anything. The button covers the centre.
    private const string Story = """
        {
          "app": { "uuid": "window-button", "name": "One button", "default_lang": "en" },
          "db": { "story": { "items": { "properties": { "id": { "type": "integer" }, "lit": { "type": "integer" } } }, "default": [ { "id": 1, "lit": 0 } ] } },
          "scenes": [
            {
              "uuid": "s1", "name": "Lamp", "type": "stay", "seq": 0,
              "elements": [
                { "_cid": "light", "type": "btn", "text": "Light", "style": { "left": "660", "top": "390", "width": "600", "height": "300", "fontSize": "60px", "color": "#ffffff" } }
              ],
              "created_bind": [
                { "type": "bind", "element": "light", "event": "click", "jobs": [ { "type": "db", "to": "story.lit", "from": { "from": "7" } } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The path is matched by substring, and a missing path counts as empty, so db lines without
    /// one are passed over instead of throwing.
    /// </summary>
    private static bool IsWrite(JObject line) => (string?)line["kind"] == "db" && ((string?)line["path"] ?? "").Contains("story.lit", StringComparison.Ordinal);

    [Fact]
    public async Task A_real_click_on_a_bound_button_writes_what_a_scripted_click_writes_headless()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        // The button spans 660 to 1260 across and 390 to 690 down, which puts its centre at (960,
        // 540).
        File.WriteAllText(folder.File("input.txt"), "at 1.0 click 960 540\n");
        var headless = Headless(folder);
        var expected = headless.Where(IsWrite).Select(l => (string?)l["path"] + "=" + l["value"]).ToList();
        // Exactly one write proves that the scripted click worked and leaves a single value to
        // compare with.
        Assert.Single(expected);

        // The run length is far beyond what the waits and clicks need, so the player does not end
        // by itself in the middle; disposing it ends the process.
        using var player = PlayerProcess.Play(folder.File("game.json"), folder.File("window-data"), "--seconds", "600");
        player.WaitFor(line => (string?)line["kind"] == "scene" && (string?)line["uuid"] == "s1", "the scene");
        await Xdo.WaitForWindowAsync(player.Id, "Tandrel", 960, 540);

        // The scene binds its button in its first frames, which nothing traces: a click that came
        // before that did nothing (the scene stays), so a few more follow until one writes.
        JObject? write = null;
        // Each of up to five clicks gets 5 seconds to show a write, and the loop stops at the
        // first one. TryWaitFor gives null on a time-out, which is what allows the next click.
        for (var click = 0; click < 5 && write == null; click++)
        {
            await Xdo.RunAsync("click", "1");
            write = player.TryWaitFor(IsWrite, TimeSpan.FromSeconds(5));
        }
        Assert.NotNull(write);
        Assert.Equal(expected[0], (string?)write["path"] + "=" + write["value"]);
    }

    private static List<JObject> Headless(TempFolder folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { PlayerProcess.ExecutablePath, "play", folder.File("game.json"), "--headless", "--seconds", "3", "--input", folder.File("input.txt"), "--trace", "-", "--data-dir", folder.File("headless-data") })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise a full error pipe could block the child and this read with it.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error.Result);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).Select(JObject.Parse).ToList();
    }
}
