using System.IO.Compression;
using Render.Models;
using Tandrel.Engine.Assets;

namespace Tandrel.Render.Tests.Models;

public sealed class GameSourceTests : IDisposable
{
    private const string Document = "{\"app\": {\"uuid\": \"g\"}, \"scenes\": [{\"uuid\": \"s\", \"seq\": 0}]}";
    private readonly string _dir = Directory.CreateTempSubdirectory("tandrel-source-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_document_file_is_read_with_its_folder_as_the_resources()
    {
        File.WriteAllText(Path.Combine(_dir, "story.json"), Document);
        File.WriteAllText(Path.Combine(_dir, "bg.png"), "png");

        using var source = GameSource.Open(Path.Combine(_dir, "story.json"));

        Assert.Equal("g", source.ReadRoot().app.uuid);
        Assert.Equal("png", source.Archive.ReadText("Assets/AssetBundleResources/bg.png"));
    }

    [Theory]
    [InlineData("game.json")]
    [InlineData("Assets/AssetBundleResources/game.json")]
    public void A_folder_holds_the_document_directly_or_laid_out_as_an_archive(string where)
    {
        var path = Path.Combine(_dir, where);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Document);

        using var source = GameSource.Open(_dir);

        Assert.Equal("s", source.ReadRoot().scenes![0].uuid);
        Assert.Equal(GameAssets.Document, source.DocumentAssetName);
    }

    [Fact]
    public void A_game_archive_is_a_zip_holding_the_document()
    {
        var path = Path.Combine(_dir, "demo.ab");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry(GameAssets.Document).Open());
            writer.Write(Document);
        }

        using var source = GameSource.Open(path);

        Assert.Equal("g", source.ReadRoot().app.uuid);
        Assert.Equal("game.json in " + path, source.DocumentDisplayName);
    }

    [Fact]
    public void A_broken_archive_document_names_the_archive_line_and_field()
    {
        var path = Path.Combine(_dir, "broken.ab");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry(GameAssets.Document).Open());
            writer.Write("{\n  \"scenes\": [{\"uuid\": \"s\", \"seq\": \"one\"}]\n}");
        }
        using var source = GameSource.Open(path);

        var error = Assert.Throws<GameLoadException>(() => source.ReadRoot());

        Assert.Equal($"game.json in {path} line 2, position 39: expected a whole number for Scene.seq, found the text \"one\" (at scenes[0].seq)", error.Message);
    }

    [Theory]
    [InlineData("missing", "no such file or folder")]
    [InlineData("empty-folder", "holds no game")]
    [InlineData("not-a-zip.ab", "is not a game")]
    [InlineData("other.zip", "holds no Assets/AssetBundleResources/game.json")]
    public void What_is_not_a_game_fails_with_a_message(string name, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "empty-folder"));
        File.WriteAllText(Path.Combine(_dir, "not-a-zip.ab"), "hello");
        using (var zip = ZipFile.Open(Path.Combine(_dir, "other.zip"), ZipArchiveMode.Create))
            zip.CreateEntry("readme.txt");

        var error = Assert.Throws<GameLoadException>(() => GameSource.Open(Path.Combine(_dir, name)));

        Assert.Contains(expected, error.Message);
    }
}
