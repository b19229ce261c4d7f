using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Tandrel.Cli.Tests.Support;

namespace Tandrel.Cli.Tests.Host;

/// <summary>
/// Each storage fault gives one plain line naming the path, the exit code says whether the run could
/// start, and the file that was there stays as it was.
/// </summary>
public class StorageFaultTests
{
    private const string OldSave = """{ "env": [ { "id": 1, "language": "old" } ] }""";

    private static string SysOf(string folder) => Path.Combine(folder, "cli-story-sys");

    private static string[] PlayArgs(string dataDir, params string[] more) =>
        new[] { "play", Fixtures.Story, "--headless", "--frames", "3", "--data-dir", dataDir }.Concat(more).ToArray();

    private static void AssertPlain(CommandLineRun run)
    {
        Assert.DoesNotContain("   at ", run.Error);
        Assert.DoesNotContain("Exception", run.Error);
    }

    private static bool Saved(string dataDir) =>
        File.Exists(SysOf(dataDir)) && JObject.Parse(File.ReadAllText(SysOf(dataDir)))["env"] is JArray;

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("data folder under a file")]
    public void A_data_folder_that_cannot_be_used_exits_3_at_start(string fault)
    {
        using var temp = new TempFolder();
        var file = temp.File("plain");
        File.WriteAllText(file, "mine");
        var dataDir = fault == "data folder is a file" ? file : Path.Combine(file, "saves");

        var run = CommandLineRun.Of(PlayArgs(dataDir));

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith($"The data folder {dataDir} cannot be used: ", run.Error);
        Assert.Single(run.Error.Trim().Split('\n'));
        AssertPlain(run);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("device", "it is not a regular file")]
    public void A_sys_file_that_is_no_regular_file_is_reported_and_left_alone_while_the_game_runs(string kind, string reason)
    {
        using var data = new TempFolder();
        var sys = SysOf(data.Path);
        if (kind == "folder")
            Directory.CreateDirectory(sys);
        else
            File.CreateSymbolicLink(sys, "/dev/zero");

        var run = CommandLineRun.Of(PlayArgs(data.Path, "--trace", "-"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"The save {sys} cannot be read: {reason}", run.Error);
        Assert.Equal("frames", (string?)JObject.Parse(run.OutputLines[^1])["reason"]);
        AssertPlain(run);
        Assert.Equal(kind == "folder", Directory.Exists(sys));
        Assert.Equal(kind == "device" ? "/dev/zero" : null, new FileInfo(sys).LinkTarget);
    }

    [Theory]
    [InlineData("--trace", "the trace")]
    [InlineData("--state", "the state")]
    public void An_output_file_on_a_full_disk_exits_2_after_the_save(string option, string what)
    {
        using var data = new TempFolder();
        // A node of the always-full device of our own, so a fault here can never replace the system's.
        var full = data.File("full");
        using (var mknod = Process.Start("mknod", new[] { full, "c", "1", "7" })!)
        {
            mknod.WaitForExit();
            if (mknod.ExitCode != 0)
                return;
        }

        var run = CommandLineRun.Of(PlayArgs(data.Path, option, full));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"Cannot write {what} to {full}: no space left on the device.", run.Error);
        AssertPlain(run);
        Assert.True(Saved(data.Path));
        Assert.True(Tandrel.Engine.Storage.FileKind.IsSpecial(full));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_still_ends_the_trace_and_saves_before_exiting_2()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("plain"), "");
        var picture = Path.Combine(data.File("plain"), "shot.png");

        var run = CommandLineRun.Of(PlayArgs(data.Path, "--trace", "-", "--screenshot", picture));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"Cannot write the screenshot to {picture}: ", run.Error);
        Assert.Equal("end", (string?)JObject.Parse(run.OutputLines[^1])["kind"]);
        Assert.True(Saved(data.Path));
    }

    [Fact]
    public void A_long_game_uuid_saves_under_a_shortened_name_that_the_next_run_finds_again()
    {
        using var data = new TempFolder();
        var game = data.File("game");
        Directory.CreateDirectory(game);
        var document = JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Story, "game.json")));
        document["app"]!["uuid"] = new string('u', 300);
        File.WriteAllText(Path.Combine(game, "game.json"), document.ToString());
        var saves = data.File("saves");

        var first = CommandLineRun.Of("play", game, "--headless", "--frames", "2", "--data-dir", saves, "--lang", "fr");
        var second = CommandLineRun.Of("play", game, "--headless", "--frames", "2", "--data-dir", saves, "--state", "-");

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        var sys = Assert.Single(Directory.GetFiles(saves));
        Assert.True(Path.GetFileName(sys).Length < 200);
        Assert.Equal("fr", (string?)JObject.Parse(second.Output)["locale"]);
    }

    [Fact]
    public void A_full_disk_during_the_save_is_one_line_and_the_old_save_stays()
    {
        if (!ChildRun.CanRunAsNobody || !File.Exists("/usr/bin/unshare"))
            return;
        using var data = new TempFolder();
        var start = ChildRun.StartInfo(false, PlayArgs(data.Path, "--lang", "new"));
        // A small disk of its own in a private mount namespace: the old save, then filler to the brim.
        var script = $"""
            mount -t tmpfs -o size=128k tmpfs '{data.Path}' || exit 90
            printf '%s' '{OldSave}' > '{SysOf(data.Path)}'
            head -c 1000000 /dev/zero > '{data.Path}/filler' 2>/dev/null
            '{start.FileName}' {string.Join(' ', start.ArgumentList.Select(a => "'" + a + "'"))}
            echo "rc=$?"
            cat '{SysOf(data.Path)}'; echo
            ls -a '{data.Path}'
            """;
        var info = new ProcessStartInfo("/usr/bin/unshare", new[] { "-m", "sh", "-c", script }) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 90)
            return;

        Assert.Contains("rc=0", output);
        Assert.Contains(OldSave, output);
        Assert.Contains($"The save {SysOf(data.Path)} cannot be written: ", error);
        Assert.DoesNotContain(".tmp", output);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("read-only data folder")]
    [InlineData("read-only folder holding a damaged save")]
    [InlineData("unreadable save")]
    public void A_permission_fault_is_one_line_and_the_old_file_stays(string fault)
    {
        // As root, permission bits do not stop a write: these run the player as "nobody".
        if (!ChildRun.CanRunAsNobody || OperatingSystem.IsWindows())
            return;
        using var data = new TempFolder();
        var sys = SysOf(data.Path);
        var content = fault == "read-only folder holding a damaged save" ? "{ damaged" : OldSave;
        File.WriteAllText(sys, content);
        var expected = (Code: 3, Line: $"The data folder {data.Path} cannot be used: permission denied.");
        if (fault == "unreadable save")
        {
            File.SetUnixFileMode(sys, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            ChildRun.GiveToNobody(data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            expected = (0, $"The save {sys} cannot be read: permission denied; it is not saved in this run.");
        }
        else
        {
            ChildRun.GiveToNobody(data.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var run = ChildRun.Run(true, PlayArgs(data.Path, "--lang", "new"));

        Assert.Equal(expected.Code, run.ExitCode);
        Assert.Contains(expected.Line, run.Error);
        AssertPlain(run);
        Assert.Equal(content, File.ReadAllText(sys));
        Assert.Equal(new[] { sys }, Directory.GetFiles(data.Path));
    }

    [Fact]
    public void A_volume_too_large_for_a_float_is_saved_as_the_loudest_volume_and_reads_back()
    {
        using var data = new TempFolder();
        var game = data.File("game");
        Directory.CreateDirectory(game);
        var document = JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Story, "game.json")));
        document["app"]!["meta"] = JObject.Parse("""{ "render": { "initSysVolume": { "music": 1e308, "sound": -1e308 } } }""");
        File.WriteAllText(Path.Combine(game, "game.json"), document.ToString());
        var saves = data.File("saves");

        var run = CommandLineRun.Of("play", game, "--headless", "--frames", "2", "--data-dir", saves, "--lang", "en");

        Assert.Equal(0, run.ExitCode);
        var text = File.ReadAllText(SysOf(saves));
        Assert.DoesNotContain("Infinity", text);
        var env = JObject.Parse(text)["env"]![0]!;
        Assert.Equal((1.0, 0.0), ((double)env["music"]!, (double)env["sound"]!));
    }
}
