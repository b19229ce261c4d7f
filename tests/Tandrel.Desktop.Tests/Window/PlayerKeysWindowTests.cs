/*
 * Starts the real player with scripted key input and checks what it leaves on disk. One test
 * presses F12 and follows the logged path to the saved picture; the other holds space through
 * three scenes and checks that no seen record or window place is stored. Each player run gets its
 * own data folder inside a temporary one, so the files found there come from that run.
 */
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The player's own keys in the real player's window.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class PlayerKeysWindowTests
{
    private const string Story = """
        { "app": { "uuid": "window-keys", "name": "Keys", "default_lang": "en" },
          "scenes": [ { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0,
                        "elements": [ { "_cid": "t", "type": "text", "text": "Hello" } ] } ] }
        """;

    [Fact]
    public void F12_in_a_window_saves_what_the_window_shows_as_a_png_in_the_screenshots_folder()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        File.WriteAllText(folder.File("keys.txt"), "at 0.5 down f12\nat 0.6 up f12\n");
        var data = folder.File("data");

        using (var player = PlayerProcess.Play(folder.File("game.json"), data, "--seconds", "1.5", "--input", folder.File("keys.txt")))
        {
            // The log line is the source of the file's path. Lines without a text give null here
            // and simply do not match.
            var saved = player.WaitFor(l => ((string?)l["text"])?.StartsWith("Screenshot saved to ", StringComparison.Ordinal) == true, "the screenshot's log line");
            // The player has ended before the file is opened, so nothing is still writing to it.
            player.WaitForExit();
            var path = ((string)saved["text"]!)["Screenshot saved to ".Length..];

            Assert.Equal(Path.Combine(data, "screenshots"), Path.GetDirectoryName(path));
            // These four bytes begin every PNG file, so another format under a .png name would
            // fail here.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
            using var picture = SKBitmap.Decode(path);
            Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        }
    }

    [Fact]
    public void A_window_driven_by_an_input_script_plays_as_a_check_and_leaves_the_seen_records_alone()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), """
            { "app": { "uuid": "window-check", "name": "Check", "default_lang": "en" },
              "scenes": [ { "uuid": "s1", "name": "One", "type": "default", "seq": 0 },
                          { "uuid": "s2", "name": "Two", "type": "default", "seq": 1 },
                          { "uuid": "s3", "name": "Three", "type": "default", "seq": 2 } ] }
            """);
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // The player's own rule would stop the held space at the second scene, which was never seen.
        File.WriteAllText(Path.Combine(data, "player.json"), "{ \"skipUnseen\": false }");
        // Space is held from 0.3 to 2.8 s of a 3.5 s run, which has to be long enough to pass
        // through all three scenes.
        File.WriteAllText(folder.File("keys.txt"), "at 0.3 down space\nat 2.8 up space\n");

        using (var player = PlayerProcess.Play(folder.File("game.json"), data, "--seconds", "3.5", "--input", folder.File("keys.txt")))
        {
            player.WaitFor(l => (string?)l["kind"] == "end", "the end of the run");
            Assert.Equal(new[] { "s1", "s2", "s3" }, player.Trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]));
        }
        // Checked after the player is disposed: the process is gone by then, so a record written
        // late, on its way out, would be noticed too.
        Assert.False(File.Exists(Path.Combine(data, "window-check-seen")));

        // Without a data folder of its own it leaves the player's window place as it was, too.
        var own = folder.File("own");
        // This run gets no --data-dir and is pointed at its folder by the environment variable
        // alone.
        using (var player = PlayerProcess.Start(new[] { "play", folder.File("game.json"), "--trace", "-", "--seconds", "1", "--input", folder.File("keys.txt") },
                   new Dictionary<string, string> { ["TANDREL_DATA_DIR"] = own }))
            player.WaitFor(l => (string?)l["kind"] == "end", "the end of the second run");
        // The folder is not created by the test, so its existence shows that the player used it;
        // without that, the missing geometry file below would prove nothing.
        Assert.True(Directory.Exists(own));
        Assert.False(File.Exists(Tandrel.Desktop.Window.WindowGeometryFile.PathIn(own)));
    }
}
