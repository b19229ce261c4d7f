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

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new con"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_write_replaces_the_whole_content_and_creates_missing_folders()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "a", "b", "file.json");
        AtomicFile.WriteAllText(path, "a much longer first content");
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
    }
}
