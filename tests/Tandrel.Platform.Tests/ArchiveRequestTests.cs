/*
 * Fetches small zip archives through Request.GetArchive and checks the cache, the CRC check, the
 * notices, the progress and cancellation. Serve writes an archive under the content server's root
 * and gives back its address and checksum, Options packs the version and checksum into the
 * request, and Read opens the result and disposes it. The requests share the uuid game-1, so
 * within a test they compete for the same cache entry. Failures come back as null, with the reason
 * in Notices and LastMessage, except that a cancelled fetch leaves no notice.
 */
using Platform;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Newtonsoft.Json.Linq;
using Tandrel.Platform.Tests.Support;
using Tandrel.Engine.Assets;

namespace Tandrel.Platform.Tests;

/// <summary>Game archives fetched by the store from the development content server.</summary>
public sealed class ArchiveRequestTests : StoreRig
{
    private const string GameJson = "Assets/AssetBundleResources/game.json";

    private static byte[] Zip(string gameJson)
    {
        var bytes = new MemoryStream();
        // Disposing the ZipArchive writes the zip's central directory, so the bytes may be taken
        // only after this block. The entry stream is closed first, at the end of the inner scope.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(GameJson).Open();
            entry.Write(Encoding.UTF8.GetBytes(gameJson));
        }
        return bytes.ToArray();
    }

    /// <summary>Serves the archive at a path and gives its address and its CRC-32 as the service writes it.</summary>
    private (string Url, string Crc) Serve(string path, byte[] bytes)
    {
        var file = Path.Combine(Host.Server.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // The checksum covers the whole archive file, not the game.json inside it, and is written
        // as an unsigned decimal number.
        return (Host.Server.BaseAddress + "/" + path, Crc32.HashToUInt32(bytes).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static JObject Options(string hash, string crc) => new() { ["uuid"] = "game-1", ["hash"] = hash, ["crc"] = crc };

    private static string Read(IAssetArchive? archive)
    {
        Assert.NotNull(archive);
        // Disposes the archive once the text is read, so that a test holds no archive open when it
        // makes its next request.
        using (archive)
            return archive.ReadText(GameJson);
    }

    [Fact]
    public async Task The_same_hash_is_served_from_the_cache_and_a_new_hash_replaces_it()
    {
        var (url, crc) = Serve("store/game-1/official_app/game.ab", Zip("{\"v\":1}"));
        Assert.Equal("{\"v\":1}", Read(await Request.GetArchive(url, Options("1.0.0", crc))));
        // Removes the served file so that a second download of the same address would fail.
        File.Delete(Path.Combine(Host.Server.Root, "store/game-1/official_app/game.ab"));

        // Gone from the server: only the cache can answer.
        Assert.Equal("{\"v\":1}", Read(await Request.GetArchive(url, Options("1.0.0", crc))));

        var (newUrl, newCrc) = Serve("store/game-1/official_app/game-2.ab", Zip("{\"v\":2}"));
        Assert.Equal("{\"v\":2}", Read(await Request.GetArchive(newUrl, Options("2.0.0", newCrc))));
        // Only the new version is left, so storing 2.0.0 drops 1.0.0 for the same uuid.
        Assert.Equal(new[] { ArchiveVersion.Parse("2.0.0") }, ArchiveCache.InDataFolder().CachedVersions("game-1"));
        Assert.Empty(Notices);
        Assert.Contains($"Debug GetAssetBundle: {url}, uuid=game-1, hash=1.0.0, crc={crc}", Lines());
    }

    [Fact]
    public async Task A_CRC_mismatch_shows_the_archive_message_and_keeps_the_cached_version()
    {
        var (url, crc) = Serve("a.ab", Zip("{\"v\":1}"));
        Read(await Request.GetArchive(url, Options("1.0.0", crc)));
        var (changed, _) = Serve("b.ab", Zip("{\"v\":2}"));

        // Sends the first archive's checksum with the second archive's bytes. The hash must be new
        // as well, or the cached 1.0.0 could answer without a download.
        Assert.Null(await Request.GetArchive(changed, Options("2.0.0", crc)));

        Assert.Equal(Request.ArchiveFailureMessage, LastMessage);
        // The download itself succeeded, so the notice carries 200 although the archive was
        // refused.
        Assert.Equal(200, (int)Notices[^1].Notice.SelectToken("payload.code")!);
        Assert.Equal(new[] { ArchiveVersion.Parse("1.0.0") }, ArchiveCache.InDataFolder().CachedVersions("game-1"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("not a number")]
    [InlineData("-5")]
    [InlineData("")]
    public async Task A_crc_of_0_or_unreadable_means_no_check(string crc)
    {
        var (url, _) = Serve("a.ab", Zip("{}"));

        Assert.Equal("{}", Read(await Request.GetArchive(url, Options("1.0.0", crc))));
        // The log shows the checksum after parsing, so a negative or unreadable value appears as
        // 0.
        Assert.Contains(Lines(), l => l.EndsWith("crc=0", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_missing_archive_shows_the_transport_failure()
    {
        Assert.Null(await Request.GetArchive(Host.Server.BaseAddress + "/nothing.ab", Options("1.0.0", "0")));

        Assert.Equal(404, (int)Notices[^1].Notice.SelectToken("payload.code")!);
        Assert.Equal("HTTP/1.1 404 Not Found", LastMessage);
    }

    [Fact]
    public async Task Content_that_is_no_archive_shows_the_archive_message()
    {
        var (url, _) = Serve("page.ab", Encoding.UTF8.GetBytes("<html></html>"));

        // A checksum of 0 turns the check off, so the content gets as far as being opened as an
        // archive and fails there.
        Assert.Null(await Request.GetArchive(url, Options("1.0.0", "0")));

        Assert.Equal(Request.ArchiveFailureMessage, LastMessage);
    }

    [Fact]
    public async Task Progress_reaches_the_whole_archive()
    {
        // The repeated letter compresses well, so the expected total is the length of the zip and
        // not 50,000.
        var bytes = Zip(new string('z', 50_000));
        var (url, crc) = Serve("a.ab", bytes);
        var seen = new List<ArchiveProgress>();

        Read(await Request.GetArchive(url, Options("1.0.0", crc), new Reporter(seen)));

        Assert.Equal(new ArchiveProgress(bytes.Length, bytes.Length), seen[^1]);
    }

    [Fact]
    public void On_the_main_loop_the_fetch_logs_its_progress_and_goes_on_on_the_loop()
    {
        var (url, crc) = Serve("a.ab", Zip("{}"));
        var seen = new List<ArchiveProgress>();

        // OnMainLoop returns only when the fetch is done and reports the thread it went on with.
        // That must be this test's own thread, not a pool thread.
        var (archive, _, thread, _) = OnMainLoop(() => Request.GetArchive(url, Options("1.0.0", crc), new Reporter(seen)));

        Assert.Equal("{}", Read(archive));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Contains("Debug 1", Lines());
        Assert.Equal(1.0, seen[^1].Fraction);
    }

    [Fact]
    public async Task A_cancelled_fetch_gives_none_without_a_notice()
    {
        var (url, crc) = Serve("a.ab", Zip("{}"));
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the fetch must give null instead of throwing and must
        // leave nothing in the cache.
        cancel.Cancel();

        Assert.Null(await Request.GetArchive(url, Options("1.0.0", crc), cancellation: cancel.Token));

        Assert.Empty(Notices);
        Assert.Empty(ArchiveCache.InDataFolder().CachedVersions("game-1"));
    }

    /// <summary>
    /// Adds each report at once on the reporting thread. Progress&lt;T&gt; would post them instead,
    /// and the last one might not have arrived when a test reads the end of the list.
    /// </summary>
    private sealed class Reporter(List<ArchiveProgress> seen) : IProgress<ArchiveProgress>
    {
        public void Report(ArchiveProgress value) => seen.Add(value);
    }
}
