using System.IO.Compression;
using System.Text;
using Tandrel.Engine.Assets;

namespace Tandrel.Engine.Tests.Assets;

public sealed class ZipAssetArchiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tandrel-zip-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        Assert.False(archive.Exists("assets/assetbundleresources/game.json"));
        Assert.Equal("é", archive.ReadText("Assets/AssetBundleResources/a.txt"));
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, archive.ReadBytes("Assets/AssetBundleResources/a.txt"));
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
}
