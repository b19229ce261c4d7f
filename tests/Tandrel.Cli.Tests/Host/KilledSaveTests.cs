/*
 * Starts the player as a child process, kills it around the moment it saves, and checks that the
 * sys file still parses and holds its rows. Each test seeds a large file and goes through six
 * kills in the same data folder, so every round starts from what the last one left behind. A final
 * run that nobody kills must then exit with 0 and leave no temporary file. On systems other than
 * Linux both tests return at once and count as passed.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Tandrel.Cli.Tests.Support;

namespace Tandrel.Cli.Tests.Host;

public class KilledSaveTests
{
    [Fact]
    public void Kill_9_during_saves_leaves_a_whole_file_and_the_next_start_removes_the_temporary_files()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempFolder();
        var sys = Path.Combine(data.Path, "cli-story-sys");
        // A large save takes long enough to write that some kills land in the middle of it.
        var rows = new JArray(Enumerable.Range(1, 4000).Select(i => new JObject { ["id"] = i, ["text"] = new string('s', 2000) }));
        // The texts alone come to 4000 times 2000, or 8 million characters.
        File.WriteAllText(sys, new JObject { ["save"] = rows }.ToString());
        var args = new[] { "play", Fixtures.Story, "--headless", "--frames", "1", "--data-dir", data.Path };

        var leftovers = 0;
        for (var kill = 0; kill < 6; kill++)
        {
            using var process = Process.Start(ChildRun.StartInfo(false, args))!;
            // Kill the moment the save's temporary file shows up, else at a moment of the run.
            var watch = Stopwatch.StartNew();
            // The loop spins without sleeping so that little time passes between the file's
            // appearance and the kill. It also ends when the process exits by itself, or after 20
            // seconds.
            while (!process.HasExited && Directory.GetFiles(data.Path, ".cli-story-sys.*.tmp").Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
            }
            if (!process.HasExited)
            {
                process.Kill();
                // Kill does not wait for the process to end, so without this the file could be
                // read while the child is still there.
                process.WaitForExit();
            }
            var text = File.ReadAllText(sys);
            Assert.Equal(4000, ((JArray)JObject.Parse(text)["save"]!).Count);
            // A temporary file that outlives its process shows that the kill cut a save short. The
            // last assertion needs at least one such round, or the test would have proved nothing.
            leftovers += Directory.GetFiles(data.Path, ".cli-story-sys.*.tmp").Length;
        }

        Assert.Equal(0, ChildRun.Run(false, args).ExitCode);
        Assert.Empty(Directory.GetFiles(data.Path, ".*"));
        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged.*"));
        Assert.True(leftovers > 0, "no kill landed during a save");
    }

    [Fact]
    public void Kill_9_while_the_save_command_writes_leaves_the_old_or_the_new_file()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempFolder();
        var sys = Path.Combine(data.Path, "cli-saving-sys");
        // Numbered keys let each round compare the old slots by name and order, not just by their
        // count.
        var rows = new JArray(Enumerable.Range(1, 4000).Select(i => new JObject { ["key"] = "old" + i, ["text"] = new string('s', 2000) }));
        File.WriteAllText(sys, new JObject { ["save"] = rows }.ToString());
        var input = Path.Combine(data.Path, "input.txt");
        // The click reaches the scene that saves; its slot is written half a second later, before the run ends.
        File.WriteAllText(input, "at 0.1 click\n");
        var args = new[] { "play", Fixtures.Saving, "--headless", "--frames", "40", "--input", input, "--data-dir", data.Path };

        var landed = 0;
        for (var kill = 0; kill < 6; kill++)
        {
            using var process = Process.Start(ChildRun.StartInfo(false, args))!;
            var watch = Stopwatch.StartNew();
            while (!process.HasExited && Directory.GetFiles(data.Path, ".cli-saving-sys.*.tmp").Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
            }
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
                landed++;
            }
            var slots = ((JArray)JObject.Parse(File.ReadAllText(sys))["save"]!).Select(r => (string?)r["key"]).ToList();
            Assert.Equal(Enumerable.Range(1, 4000).Select(i => "old" + i), slots.Take(4000));
            // Either the old file is still in place with 4000 slots, or the new one is whole, with
            // slot "1" added at the end. Later rounds write the same key again, so the count stops
            // at 4001.
            Assert.True(slots.Count == 4000 || (slots.Count == 4001 && slots[^1] == "1"), $"{slots.Count} slots");
        }

        Assert.Equal(0, ChildRun.Run(false, args).ExitCode);
        Assert.Equal(4001, ((JArray)JObject.Parse(File.ReadAllText(sys))["save"]!).Count);
        Assert.Empty(Directory.GetFiles(data.Path, ".*"));
        Assert.True(landed > 0, "no kill landed during a save");
    }
}
