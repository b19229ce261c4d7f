/*
 * Runs the pack command on small folders built in a temporary directory and checks the archive,
 * the exit code and the messages. DemoFolder supplies a valid game of two files, which the tests
 * pack and play back, pack a second time, or mix with links. The failure cases swap in a folder
 * that cannot be packed or an output path that is itself a folder. The last theory passes argument
 * lists of the wrong shape and looks only at the exit code.
 */
using System.IO.Compression;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Cli.Tests.Commands;

public class PackCommandTests
{
    /// <summary>The demo's document with one picture beside it, as an author's folder.</summary>
    private static string DemoFolder(TempFolder temp)
    {
        // The game gets a subfolder of its own, so the archives and scripts a test keeps in temp
        // are not packed along with it.
        var folder = Path.Combine(temp.Path, "game");
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        File.Copy(Path.Combine(Fixtures.Demo, "game.json"), Path.Combine(folder, "game.json"));
        File.WriteAllBytes(Path.Combine(folder, "img", "title.png"), Texture2D.Solid(4, 4, SKColors.Navy).EncodePng());
        return folder;
    }

    [Fact]
    public void A_packed_folder_plays_from_its_archive_through_the_demos_scenes()
    {
        using var temp = new TempFolder();
        var archive = temp.File("demo.ab");

        var pack = CommandLineRun.Of("pack", DemoFolder(temp), archive);

        Assert.Equal((0, ""), (pack.ExitCode, pack.Error));
        Assert.Equal($"{archive}: 2 files packed", pack.Output.Trim());
        // Sequences are compared item by item, so this fixes the order of the entries as well as
        // the prefix that each path in the folder receives.
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal(new[] { "Assets/AssetBundleResources/game.json", "Assets/AssetBundleResources/img/title.png" }, zip.Entries.Select(e => e.FullName));

        // The two clicks lead from the title over the shore to the tower, which goes on by itself
        // after 2.5 s. The choice is thus up at about 4.5 s, and the Escape press at 5.0 falls
        // there and opens the menu.
        File.WriteAllText(temp.File("input.txt"), "at 1.0 click\nat 2.0 click\nat 5.0 down escape\nat 5.1 up escape\n");
        var play = CommandLineRun.Of("play", archive, "--headless", "--until-idle", "--input", temp.File("input.txt"), "--trace", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, play.ExitCode);
        var trace = play.OutputLines.Select(JObject.Parse).ToList();
        Assert.Equal(
            new[] { "title", "c1-shore", "c1-tower", "c1-choice" },
            trace.Where(e => (string?)e["kind"] == "scene").Select(e => (string?)e["uuid"]));
        // Single also fails on a second plugin event, so one press and release of Escape must open
        // the menu just once.
        var menu = Assert.Single(trace, e => (string?)e["kind"] == "plugin");
        Assert.Equal(("menu", "open"), ((string?)menu["id"], (string?)menu["action"]));
        Assert.DoesNotContain(trace, e => (string?)e["text"] == "bundle and gaomeData are null");
    }

    [Fact]
    public void Packing_the_same_folder_twice_gives_the_same_bytes()
    {
        using var temp = new TempFolder();
        var folder = DemoFolder(temp);

        CommandLineRun.Of("pack", folder, temp.File("a.ab"));
        // A zip entry has a field for the file's time. Moving that time back three hours between
        // the two runs makes the archives differ if the command copies it.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "game.json"), DateTime.UtcNow.AddHours(-3));
        CommandLineRun.Of("pack", folder, temp.File("b.ab"));

        Assert.Equal(File.ReadAllBytes(temp.File("a.ab")), File.ReadAllBytes(temp.File("b.ab")));
    }

    [Fact]
    public void A_link_inside_the_folder_is_left_out_and_named()
    {
        using var temp = new TempFolder();
        var folder = DemoFolder(temp);
        File.WriteAllText(temp.File("secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(folder, "img", "secret.txt"), temp.File("secret.txt"));
        // This link leads to the folder that holds the game itself, so a walk that followed it
        // would come round to the same files again.
        Directory.CreateSymbolicLink(Path.Combine(folder, "outside"), temp.Path);

        var pack = CommandLineRun.Of("pack", folder, temp.File("out.ab"));

        Assert.Equal(0, pack.ExitCode);
        Assert.Contains("left out: img/secret.txt (a link)", pack.Error);
        Assert.Contains("left out: outside (a link)", pack.Error);
        using var zip = ZipFile.OpenRead(temp.File("out.ab"));
        Assert.Equal(2, zip.Entries.Count);
    }

    [Theory]
    [InlineData("missing-folder", 3, "no such folder")]
    [InlineData("empty-folder", 3, "holds no game.json at its root")]
    [InlineData("broken-game", 3, "The game cannot be packed: ")]
    [InlineData("output-is-a-folder", 2, "Cannot write ")]
    public void A_folder_that_is_not_a_game_or_an_archive_that_cannot_be_written_says_why(string situation, int exitCode, string message)
    {
        using var temp = new TempFolder();
        // Exit code 3 goes with a folder that is no usable game, and 2 with an output that cannot
        // be written; only the last situation needs a valid folder to get as far as writing.
        var folder = situation switch
        {
            "missing-folder" => temp.File("nothing"),
            "empty-folder" => Directory.CreateDirectory(temp.File("empty")).FullName,
            "broken-game" => Directory.CreateDirectory(temp.File("broken")).FullName,
            _ => DemoFolder(temp),
        };
        // With a game.json in place the folder gets past the "holds no game.json" case, so the
        // refusal must come from the document's content.
        if (situation == "broken-game")
            File.Copy(Fixtures.Broken, Path.Combine(folder, "game.json"));
        var output = temp.File("out.ab");
        if (situation == "output-is-a-folder")
            Directory.CreateDirectory(output);
        // The three bad-folder cases aim at this existing file, and its text must survive them: a
        // refused pack may not empty or replace an older archive.
        File.WriteAllText(temp.File("keep.ab"), "an archive already there");

        var pack = CommandLineRun.Of("pack", folder, situation == "output-is-a-folder" ? output : temp.File("keep.ab"));

        Assert.Equal(exitCode, pack.ExitCode);
        Assert.Contains(message, pack.Error);
        Assert.Equal("an archive already there", File.ReadAllText(temp.File("keep.ab")));
    }

    [Theory]
    [InlineData("pack")]
    [InlineData("pack dir")]
    [InlineData("pack dir out.ab more")]
    [InlineData("pack --verbose dir out.ab")]
    public void A_pack_command_line_without_a_folder_and_an_archive_does_not_parse(string commandLine)
    {
        // A missing folder exits 3 in the theory above, so a 2 here shows that the arguments were
        // refused before "dir" was looked for.
        Assert.Equal(2, CommandLineRun.Of(commandLine.Split(' ')).ExitCode);
    }
}
