/*
 * Checks ZipAssetArchive on small zip files written to a temporary folder for each test, and
 * BoundedReadStream on memory streams. Archive and Damaged write a file and return its path, which
 * the test then opens with OpenFile. The cases cover exact entry names, names that are hidden,
 * files that are no zip, and entry data whose checksum or compression is broken.
 */
using System.IO.Compression;
using System.Text;
using Tandrel.Engine.Assets;

namespace Tandrel.Engine.Tests.Assets;

public sealed class ZipAssetArchiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tandrel-zip-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Call it once per test: the file name is fixed, and ZipArchiveMode.Create fails when the file
    /// exists. The zip is disposed on return, so the file is complete when the caller gets its
    /// path.
    /// </summary>
    private string Archive(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(_dir, "game.ab");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void Entries_are_assets_by_their_exact_names()
    {
        using var archive = ZipAssetArchive.OpenFile(Archive(("Assets/AssetBundleResources/game.json", "{}"), ("Assets/AssetBundleResources/a.txt", "é")));

        Assert.True(archive.Exists("Assets/AssetBundleResources/game.json"));
        // Names differ by case, even where the file system would not tell them apart.
        Assert.False(archive.Exists("assets/assetbundleresources/game.json"));
        Assert.Equal("é", archive.ReadText("Assets/AssetBundleResources/a.txt"));
        // The letter é takes two bytes in UTF-8, so this shows that ReadBytes returns the stored
        // bytes while ReadText decodes them.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, archive.ReadBytes("Assets/AssetBundleResources/a.txt"));
        // The list is sorted: game.json was written first but comes second.
        Assert.Equal(new[] { "Assets/AssetBundleResources/a.txt", "Assets/AssetBundleResources/game.json" }, archive.List());
        Assert.Throws<FileNotFoundException>(() => archive.ReadText("Assets/missing"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Assets/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/windows/win.ini")]
    [InlineData("Assets\\..\\outside.txt")]
    [InlineData("Assets//double.txt")]
    public void Entries_whose_names_could_escape_are_never_served(string name)
    {
        // The good entry beside the bad one shows that a bad name hides only itself and does not
        // make the archive fail to open.
        using var archive = ZipAssetArchive.OpenFile(Archive((name, "x"), ("ok.txt", "y")));

        Assert.False(archive.Exists(name));
        Assert.Equal(new[] { "ok.txt" }, archive.List());
    }

    [Fact]
    public void A_file_that_is_not_a_zip_is_refused()
    {
        var path = Path.Combine(_dir, "plain.ab");
        File.WriteAllText(path, "not a zip");

        Assert.Throws<InvalidDataException>(() => ZipAssetArchive.OpenFile(path));
    }

    /// <summary>An archive of one entry whose data bytes are then changed in place.</summary>
    private string Damaged(CompressionLevel level, string text, Func<byte[], int, int> damage)
    {
        var path = Path.Combine(_dir, "damaged.ab");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var stream = zip.CreateEntry("Assets/a.txt", level).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        var bytes = File.ReadAllBytes(path);
        // The local header is 30 bytes plus the name; its data follows.
        var dataStart = 30 + "Assets/a.txt".Length;
        // The callback changes the array in place, so its return value is ignored; it exists
        // because an assignment used as a lambda has a value.
        damage(bytes, dataStart);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_sound_entry_read_in_many_pieces_passes_its_checksum(CompressionLevel level)
    {
        // The values run from 0 to 250 and repeat every 251 bytes, a length that does not line up
        // with the usual power-of-two buffers, so a lost or repeated piece would change the
        // result.
        var bytes = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31 % 251)).ToArray();
        var path = Path.Combine(_dir, "big.ab");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var stream = zip.CreateEntry("Assets/big.bin", level).Open())
            stream.Write(bytes);
        using var archive = ZipAssetArchive.OpenFile(path);

        Assert.Equal(bytes, archive.ReadBytes("Assets/big.bin"));
    }

    /// <summary>
    /// Stored data with a flipped byte can still be read, so only the checksum finds the damage. In
    /// deflated data the first byte holds the block header, so unpacking itself fails.
    /// </summary>
    [Theory]
    [InlineData(CompressionLevel.NoCompression, "does not match the archive's checksum")]
    [InlineData(CompressionLevel.Optimal, "its compressed data cannot be unpacked")]
    public void A_damaged_entry_fails_with_what_is_wrong(CompressionLevel level, string reason)
    {
        var text = level == CompressionLevel.NoCompression ? "hello world" : string.Concat(Enumerable.Range(0, 200).Select(i => i * 7919 % 1000));
        // XOR with 0xFF inverts all eight bits of the first data byte, so the byte is certain to
        // change.
        using var archive = ZipAssetArchive.OpenFile(Damaged(level, text, (bytes, at) => bytes[at] ^= 0xFF));

        var error = Assert.Throws<InvalidDataException>(() => archive.ReadText("Assets/a.txt"));

        Assert.Contains("Assets/a.txt in ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_bounded_read_fails_beyond_its_limit_whatever_the_source_claims()
    {
        // A source exactly as long as the limit must pass; only the first byte beyond it is an
        // error.
        using var exact = new BoundedReadStream(new MemoryStream(new byte[100]), 100, "too long");
        var source = new MemoryStream(new byte[100_000]);
        using var over = new BoundedReadStream(source, 100, "too long");

        exact.CopyTo(Stream.Null);
        Assert.Equal(100, exact.Position);
        Assert.Equal("too long", Assert.Throws<InvalidDataException>(() => over.CopyTo(Stream.Null)).Message);
        // One byte past the limit is read to learn that there is more, and then reading stops, so
        // the other 99,899 bytes are never pulled in.
        Assert.Equal(101, source.Position);
    }
}
