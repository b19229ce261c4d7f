/*
 * Opens games through GameSource from a loose document, a folder, a zip archive and a named pipe,
 * and reads their root record. Whatever the form, resources and document are reached by asset
 * names below Assets/AssetBundleResources. Input that is not a game must end in a
 * GameLoadException whose text tells the user what is wrong. Each test builds its files in its own
 * temporary folder, which Dispose deletes.
 */
using System.IO.Compression;
using Render.Models;
using Tandrel.Engine.Assets;

namespace Tandrel.Render.Tests.Models;

public sealed class GameSourceTests : IDisposable
{
    /// <summary>
    /// The app uuid "g" and the scene uuid "s" are enough to show that this document was read.
    /// </summary>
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
        // bg.png lies beside story.json on disk, yet it is asked for by its full asset name, as in
        // an archive.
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
        // Both layouts report the same asset name, so later code need not know which one was
        // found.
        Assert.Equal(GameAssets.Document, source.DocumentAssetName);
    }

    [Fact]
    public void A_game_archive_is_a_zip_holding_the_document()
    {
        var path = Path.Combine(_dir, "demo.ab");
        // The block closes the writer and then the zip before the archive is opened; a zip gets
        // its directory of entries only when it is disposed.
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

        // Position 39 is just behind the closing quote of "one" on the second line, where the JSON
        // reader stands once it has read the value.
        Assert.Equal($"game.json in {path} line 2, position 39: expected a whole number for Scene.seq, found the text \"one\" (at scenes[0].seq)", error.Message);
    }

    /// <summary>
    /// All the inputs except "missing" are created for every case. The failure must come from Open
    /// itself, before a document is read.
    /// </summary>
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

    [Fact]
    public async Task A_document_arriving_through_a_pipe_is_read_in_one_pass()
    {
        var pipe = Path.Combine(_dir, "game.json");
        // Needs the mkfifo command, so this test runs only where the system provides it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            mkfifo.WaitForExit();
        // Opening a pipe for writing blocks until a reader opens it, so the write has to run
        // beside the read.
        var writer = Task.Run(() => File.WriteAllText(pipe, Document));

        using var source = GameSource.Open(pipe);
        // Runs as a task so that a blocked read ends in a timeout instead of hanging the test run.
        var read = Task.Run(source.ReadRoot);

        // Opening the pipe a second time would wait for a writer that never comes.
        var root = await read.WaitAsync(TimeSpan.FromSeconds(20));
        await writer;

        Assert.Equal("g", root.app.uuid);
    }

    [Fact]
    public void A_document_larger_than_the_limit_fails_while_reading_and_one_at_the_limit_reads()
    {
        // Takes off the last brace, adds 1000 spaces and puts the brace back: still valid JSON,
        // 1000 characters longer. It is plain ASCII, so its length in characters is also its size
        // in bytes.
        var padded = Document[..^1] + new string(' ', 1000) + "}";
        File.WriteAllText(Path.Combine(_dir, "game.json"), padded);
        using var archive = new FolderAssetArchive(_dir, global::Render.Models.GameAssets.ResourcesFolder);
        const string name = global::Render.Models.GameAssets.ResourcesFolder + "game.json";

        // The limit is one less than the document's length and must fail; the exact length, used
        // below, must pass.
        var error = Assert.Throws<GameLoadException>(() => GameSource.ReadRoot(archive, name, "game.json", padded.Length - 1, out _));

        // The limit here is only about a kilobyte, which shows as 0 in whole megabytes.
        Assert.Equal("game.json cannot be read: it holds more than 0 MB, the most a game document may hold", error.Message);
        Assert.Equal("g", GameSource.ReadRoot(archive, name, "game.json", padded.Length, out _).app.uuid);
    }
}
