/*
 * Tests AtomicFile, which replaces a file's content as a whole or leaves the old one standing.
 * Each test works in its own temporary folder and, besides the content, often counts the entries
 * left in it, since a forgotten temporary file would show there. Further tests cover file modes,
 * symbolic links, pipes, the clean-up of leftovers and the shortening of long names.
 */
using Tandrel.Engine.Storage;

namespace Tandrel.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_and_no_debris()
    {
        using var folder = new TempFolder();
        var path = folder.File("save");
        AtomicFile.WriteAllText(path, "old content");

        // The callback writes part of the new content and then fails like a full disk. The
        // exception must reach the caller, with the old text intact and no second file in the
        // folder.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new con"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_file_written_with_a_mode_has_exactly_that_mode_whatever_the_umask_takes_away()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // Group and other write are what a usual umask (022) strips from a new file.
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        File.WriteAllText(path, "old");
        // The old file has mode 0644 and 0622 is asked for. Keeping the old mode would fail the
        // test, and so would creating the file under umask 022, which turns 0622 into 0600.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        AtomicFile.WriteAllText(path, "new", mode);

        Assert.Equal(("new", mode), (File.ReadAllText(path), File.GetUnixFileMode(path)));
    }

    [Fact]
    public void A_write_replaces_the_whole_content_and_creates_missing_folders()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "a", "b", "file.json");
        AtomicFile.WriteAllText(path, "a much longer first content");
        // The second content is shorter, so writing over the first without cutting it off would
        // leave its tail behind.
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
    }

    [Fact]
    public void A_chain_of_symbolic_links_stays_and_its_final_target_is_replaced()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("real"));
        var target = Path.Combine(folder.File("real"), "state.json");
        File.WriteAllText(target, "old");
        var middle = folder.File("middle.json");
        // Both link targets are relative, so each has to be resolved against the folder of the
        // link itself: link.json leads to middle.json, and that to real/state.json.
        File.CreateSymbolicLink(middle, "real/state.json");
        var link = folder.File("link.json");
        File.CreateSymbolicLink(link, "middle.json");

        AtomicFile.WriteAllText(link, "new");

        Assert.Equal(("middle.json", "real/state.json"), (new FileInfo(link).LinkTarget, new FileInfo(middle).LinkTarget));
        Assert.Equal("new", File.ReadAllText(target));
        // The folder holds "real" and the two links, and "real" holds the target alone: no
        // temporary file stayed in either place.
        Assert.Equal(3, Directory.GetFileSystemEntries(folder.Path).Length);
        Assert.Single(Directory.GetFileSystemEntries(folder.File("real")));
    }

    [Fact]
    public async Task A_fifo_is_written_into_and_not_replaced_by_a_file()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TempFolder();
        var fifo = folder.File("pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
            mkfifo.WaitForExit();
        // Opening a pipe blocks until the other end is opened too, so the reader must already be
        // on its way in a task when the write begins. The time limit below turns a reader that
        // never sees the end into a failure.
        var reading = Task.Run(() => File.ReadAllText(fifo));

        AtomicFile.WriteAllText(fifo, "through the pipe");

        Assert.Equal("through the pipe", await reading.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(FileKind.IsSpecial(fifo));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    /// <summary>
    /// The names removed have a leading dot, a base name, eight lower-case hex digits and ".tmp".
    /// The names kept lack the dot or the digits, or have the digits in upper case.
    /// </summary>
    [Theory]
    [InlineData(".sys.0123abcd.tmp", true)]
    [InlineData(".game-1-sys.deadbeef.tmp", true)]
    [InlineData("game-1-sys", false)]
    [InlineData(".sys.tmp", false)]
    [InlineData(".notes.0123ABCD.tmp", false)]
    [InlineData("sys.0123abcd.tmp", false)]
    public void Only_temporary_files_of_the_players_own_naming_are_leftovers(string name, bool leftover)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(name), "x");

        Assert.Equal(leftover ? 1 : 0, AtomicFile.RemoveLeftovers(folder.Path));
        Assert.Equal(!leftover, File.Exists(folder.File(name)));
    }

    [Fact]
    public void A_file_name_near_the_system_limit_still_gets_a_temporary_file()
    {
        using var folder = new TempFolder();
        // A dot, the name, another dot, eight digits and ".tmp" would make 250 + 14 = 264
        // characters, over the usual limit of 255, so the temporary name cannot carry the full
        // one.
        var path = folder.File(new string('u', 250));
        AtomicFile.WriteAllText(path, "saved");
        Assert.Equal("saved", File.ReadAllText(path));
    }

    [Fact]
    public void A_shortened_name_is_stable_fits_and_keeps_two_long_names_apart()
    {
        // Each "é" takes two bytes in UTF-8, so both names are 301 bytes long and differ in the
        // last one. Simply cutting them at 100 bytes would make them equal.
        var common = new string('é', 150);
        var a = AtomicFile.ShortenedName(common + "a", 100);
        var b = AtomicFile.ShortenedName(common + "b", 100);

        Assert.Equal(a, AtomicFile.ShortenedName(common + "a", 100));
        Assert.NotEqual(a, b);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(a) <= 100);
        Assert.Equal("short-uuid", AtomicFile.ShortenedName("short-uuid", 100));
        // A name of exactly the limit still fits and comes back unchanged.
        Assert.Equal(new string('a', 100), AtomicFile.ShortenedName(new string('a', 100), 100));
    }

    [Fact]
    public void A_shortened_name_never_splits_a_character_made_of_two_halves()
    {
        var faces = string.Concat(Enumerable.Repeat("\U0001F600", 100));
        var cut = AtomicFile.ShortenedName("x" + faces, 100);

        // The part before the tilde is the kept beginning. Half a surrogate pair cannot be encoded
        // and would come back as a replacement character, so the round trip shows a split.
        var start = cut[..cut.IndexOf('~')];
        Assert.Equal(start, System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(start)));
        // Each face takes four bytes, so a clean cut wastes three at most: 97 to 100 bytes.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(cut) is > 96 and <= 100);
    }
}
