/*
 * Runs an ArchiveCache against a loopback ArchiveServer and checks what it downloads, reuses,
 * rejects and leaves on disk. xUnit builds a new instance of the class for each test, so folder,
 * server and cache are not shared between tests. A fetching test first sets the server's Body, and
 * where needed Status, CutAfter or HoldAfter, because the server reads them while answering; then
 * it calls FetchAsync and compares the outcome, the files in the cache and sometimes the request
 * count. The remaining tests call PathOf, ArchiveVersion and ArchiveProgress directly and need no
 * download.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Tandrel.Engine.Assets;

namespace Tandrel.Engine.Tests.Assets;

public sealed class ArchiveCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ArchiveServer _server = new();
    private readonly ArchiveCache _cache;

    /// <summary>
    /// The "archives" folder is only named here, not created, which is why FilesInCache has to cope
    /// with a folder that does not exist.
    /// </summary>
    public ArchiveCacheTests() => _cache = new ArchiveCache(_folder.File("archives"));

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    private static readonly ArchiveVersion V1 = ArchiveVersion.Parse("1.0.0");
    private static readonly ArchiveVersion V2 = ArchiveVersion.Parse("2.0.0");

    /// <summary>
    /// Builds an archive with a single entry in memory, to be served as a body or written over a
    /// cached file.
    /// </summary>
    private static byte[] Zip(string gameJson)
    {
        var bytes = new MemoryStream();
        // The block must end before the bytes are taken, because ZipArchive writes its central
        // directory on disposal; leaveOpen keeps the memory stream open past that point.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Stored without compression, so the body is at least as long as the text: 200,000
            // characters give more than 200,000 bytes, which the hold and progress tests rely on.
            using var entry = zip.CreateEntry("Assets/AssetBundleResources/game.json", CompressionLevel.NoCompression).Open();
            entry.Write(Encoding.UTF8.GetBytes(gameJson));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The checksum covers the whole archive file, not the data of one entry.
    /// </summary>
    private static uint Crc(byte[] bytes) => Crc32.HashToUInt32(bytes);

    /// <summary>
    /// Opens the archive and closes it again before returning, so a later step can still overwrite
    /// or delete the file.
    /// </summary>
    private string GameJsonOf(string path)
    {
        using var archive = ZipAssetArchive.OpenFile(path);
        return archive.ReadText("Assets/AssetBundleResources/game.json");
    }

    /// <summary>Every file under the cache, names relative to it: no temporary file may stay behind.</summary>
    private string[] FilesInCache() =>
        Directory.Exists(_cache.Folder)
            ? Directory.EnumerateFiles(_cache.Folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_cache.Folder, f)).Order().ToArray()
            : Array.Empty<string>();

    /// <summary>
    /// Puts one version into the cache by a real download and returns its path. It asserts
    /// Downloaded, so it must not be called for a version that is already cached, and it leaves
    /// _server.Body set to that archive.
    /// </summary>
    private async Task<string> Cached(ArchiveVersion version, string gameJson)
    {
        _server.Body = Zip(gameJson);
        var fetch = await _cache.FetchAsync(_server.Url, "duskwren", version, Crc(_server.Body));
        Assert.Equal(ArchiveFetchOutcome.Downloaded, fetch.Outcome);
        return fetch.FilePath!;
    }

    [Fact]
    public async Task A_cached_version_is_used_again_without_a_download()
    {
        var first = await Cached(V1, "{\"v\":1}");
        // The server now offers other content, so a needless download would show in the text as
        // well as in the request count.
        _server.Body = Zip("{\"v\":\"changed on the server\"}");

        var seen = new List<ArchiveProgress>();

        // The expected checksum comes from the file on disk, since the server's body no longer
        // matches it.
        var again = await _cache.FetchAsync(_server.Url, "duskwren", V1, Crc(File.ReadAllBytes(first)), new SynchronousProgress(seen.Add));
        var withoutCheck = await _cache.FetchAsync(_server.Url, "duskwren", V1, crc: 0);

        Assert.Equal(ArchiveFetchOutcome.Cached, again.Outcome);
        Assert.Equal(ArchiveFetchOutcome.Cached, withoutCheck.Outcome);
        Assert.Equal(first, again.FilePath);
        // The one request is the download made by Cached; the two later fetches added none.
        Assert.Equal(1, _server.Requests);
        Assert.Equal("{\"v\":1}", GameJsonOf(again.FilePath!));
        var length = new FileInfo(first).Length;
        // A cache hit still reports progress, exactly once and already complete, so a progress
        // display ends at the full size.
        Assert.Equal(new ArchiveProgress(length, length), Assert.Single(seen));
    }

    [Fact]
    public async Task Using_a_cached_version_removes_the_others_of_its_name()
    {
        var kept = await Cached(V1, "{\"v\":1}");
        var left = _cache.PathOf("duskwren", V2);
        // The second version is planted by copying a file, because fetching it would remove the
        // first one and leave nothing to clean up.
        File.Copy(kept, left);
        var other = _cache.PathOf("other", V2);
        // A name that was never fetched has no folder yet, and File.Copy does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.Copy(kept, other);

        // This fetch is a cache hit, so the clean-up is shown to happen without a download.
        await _cache.FetchAsync(_server.Url, "duskwren", V1, crc: 0);

        Assert.Equal(new[] { V1 }, _cache.CachedVersions("duskwren"));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public async Task A_new_version_replaces_the_old_one_once_it_is_verified()
    {
        await Cached(V1, "{\"v\":1}");

        var second = await Cached(V2, "{\"v\":2}");

        Assert.Equal(new[] { V2 }, _cache.CachedVersions("duskwren"));
        // Looks at the disk as well as at CachedVersions, so a leftover that is not listed as a
        // version would still be found.
        Assert.Equal(new[] { Path.Combine("duskwren", V2 + ".ab") }, FilesInCache());
        Assert.Equal("{\"v\":2}", GameJsonOf(second));
    }

    /// <summary>
    /// The first row announces the full length but sends 10 bytes; the second sends a complete body
    /// and asks for a checksum that does not fit it.
    /// </summary>
    public static TheoryData<string, int?, bool, ArchiveFetchOutcome> FailedDownloads => new()
    {
        // what fails, cut the body after N bytes, wrong checksum, outcome
        { "truncated", 10, false, ArchiveFetchOutcome.TransportError },
        { "checksum", null, true, ArchiveFetchOutcome.CrcMismatch },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public async Task A_failed_download_of_a_new_version_keeps_the_good_archive(string what, int? cutAfter, bool wrongCrc, ArchiveFetchOutcome outcome)
    {
        var good = await Cached(V1, "{\"v\":1}");
        _server.Body = Zip("{\"v\":2}");
        _server.CutAfter = cutAfter;

        // Flipping the lowest bit gives a checksum that is certain to differ from the real one.
        var failed = await _cache.FetchAsync(_server.Url, "duskwren", V2, wrongCrc ? Crc(_server.Body) ^ 1 : Crc(_server.Body));

        // Assert.True is used instead of Assert.Equal so that a failure message names the row.
        Assert.True(outcome == failed.Outcome, what);
        Assert.Null(failed.FilePath);
        Assert.Equal(new[] { Path.Combine("duskwren", V1 + ".ab") }, FilesInCache());
        Assert.Equal("{\"v\":1}", GameJsonOf(good));
    }

    /// <summary>
    /// No checksum is given here, so the cut can only be noticed by comparing the 10 bytes received
    /// with the announced length.
    /// </summary>
    [Fact]
    public async Task A_truncated_download_names_what_arrived()
    {
        _server.Body = Zip("{}");
        _server.CutAfter = 10;

        var failed = await _cache.FetchAsync(_server.Url, "duskwren", V1, crc: 0);

        Assert.Equal(ArchiveFetchOutcome.TransportError, failed.Outcome);
        Assert.False(string.IsNullOrWhiteSpace(failed.Error));
        Assert.Empty(FilesInCache());
    }

    [Fact]
    public async Task A_cancelled_download_leaves_nothing_half_written()
    {
        await Cached(V1, "{\"v\":1}");
        // Far larger than the 1000 bytes sent before the hold, so the download cannot finish
        // before it is cancelled.
        _server.Body = Zip(new string('x', 200_000));
        _server.HoldAfter = 1000;
        using var cancel = new CancellationTokenSource();
        var seen = new List<ArchiveProgress>();
        var progress = new SynchronousProgress(p => { lock (seen) seen.Add(p); });

        var fetch = _cache.FetchAsync(_server.Url, "duskwren", V2, Crc(_server.Body), progress, cancel.Token);
        // Waits until the server has written its first 1000 bytes; the timeout turns a request
        // that never arrives into a failure instead of a hang.
        await _server.Holding.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Sent bytes are not yet received bytes, so this polls up to 500 times, 10 ms apart, for a
        // report above zero. Cancelling earlier could leave no partial progress for the range
        // check below.
        for (var i = 0; i < 500 && !seen.ToArray().Any(p => p.BytesReceived > 0); i++)
            await Task.Delay(10);
        cancel.Cancel();

        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fetch);
        Assert.Equal(new[] { Path.Combine("duskwren", V1 + ".ab") }, FilesInCache());
        var partial = seen.ToArray().Last();
        Assert.Equal(_server.Body.Length, partial.TotalBytes);
        // At least one byte was seen before the cancel, and the server held back everything after
        // the first 1000.
        Assert.InRange(partial.BytesReceived, 1, 1000);
    }

    [Fact]
    public async Task Progress_counts_the_bytes_up_to_the_whole_size()
    {
        _server.Body = Zip(new string('y', 300_000));
        var seen = new List<ArchiveProgress>();

        await _cache.FetchAsync(_server.Url, "duskwren", V1, 0, new SynchronousProgress(p => { lock (seen) seen.Add(p); }));

        // The first report comes before any body byte but already knows the total, which the
        // server sends as Content-Length.
        Assert.Equal(new ArchiveProgress(0, _server.Body.Length), seen[0]);
        Assert.Equal(new ArchiveProgress(_server.Body.Length, _server.Body.Length), seen[^1]);
        Assert.Equal(1.0, seen[^1].Fraction);
        Assert.Equal(100, seen[^1].Percent);
        // Pairs each report with the one after it, so 0, 10, 10, 20 would pass and 0, 20, 10 would
        // fail.
        Assert.True(seen.Zip(seen.Skip(1)).All(pair => pair.First.BytesReceived <= pair.Second.BytesReceived));
    }

    [Fact]
    public async Task A_download_that_is_no_archive_is_not_stored()
    {
        // The answer has status 200 and its full length, and no checksum is asked for, so only the
        // content can reveal that it is no archive.
        _server.Body = Encoding.UTF8.GetBytes("<html>not here</html>");

        var fetch = await _cache.FetchAsync(_server.Url, "duskwren", V1, crc: 0);

        Assert.Equal(ArchiveFetchOutcome.NotAnArchive, fetch.Outcome);
        Assert.Empty(FilesInCache());
    }

    [Fact]
    public async Task An_error_status_is_a_transport_error_with_its_status()
    {
        _server.Status = 404;

        var fetch = await _cache.FetchAsync(_server.Url, "duskwren", V1, crc: 0);

        Assert.Equal(ArchiveFetchOutcome.TransportError, fetch.Outcome);
        Assert.Equal(404, fetch.Status);
        // The text is the status line as ArchiveServer sends it, with "Error" as the reason for a
        // status other than 200.
        Assert.Equal("HTTP/1.1 404 Error", fetch.Error);
    }

    [Fact]
    public async Task A_cached_copy_that_no_longer_matches_the_checksum_is_downloaded_again()
    {
        var path = await Cached(V1, "{\"v\":1}");
        // The replacement is itself a readable archive, so opening it would succeed and only the
        // checksum tells it from the right one.
        File.WriteAllBytes(path, Zip("{\"v\":\"damaged\"}"));
        _server.Body = Zip("{\"v\":1}");

        var fetch = await _cache.FetchAsync(_server.Url, "duskwren", V1, Crc(_server.Body));

        Assert.Equal(ArchiveFetchOutcome.Downloaded, fetch.Outcome);
        Assert.Equal("{\"v\":1}", GameJsonOf(fetch.FilePath!));
    }

    /// <summary>
    /// Letters, digits, "_", "-" and an inner "." are kept as they are; the last row is 64
    /// characters long and still counts as plain.
    /// </summary>
    [Theory]
    [InlineData("duskwren")]
    [InlineData("a_b-c.d")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123")]
    public void A_plain_name_is_its_own_folder(string name)
    {
        Assert.Equal(Path.Combine(_cache.Folder, name, V1 + ".ab"), _cache.PathOf(name, V1));
    }

    /// <summary>
    /// The first row has 65 characters, one more than the longest plain name above. The others have
    /// a leading dot, a space, a separator, or nothing at all.
    /// </summary>
    [Theory]
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234")]
    [InlineData(".hidden")]
    [InlineData("a b")]
    [InlineData("../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_could_leave_the_cache_is_stored_under_a_hash(string name)
    {
        var path = _cache.PathOf(name, V1);

        // Going up twice from the file must end at the cache folder: one level for the name, one
        // for the version file, whatever separators the name contained.
        Assert.Equal(_cache.Folder, Path.GetDirectoryName(Path.GetDirectoryName(path)));
        Assert.StartsWith("h-", Path.GetFileName(Path.GetDirectoryName(path)));
    }

    /// <summary>
    /// The first 16 hex digits are the high half and the last 16 the low half. Case and surrounding
    /// spaces do not matter, and an empty or null text gives zero.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF", 0x0123456789abcdefUL, 0x0123456789abcdefUL)]
    [InlineData("  00000000000000000000000000000001 ", 0UL, 1UL)]
    [InlineData("", 0UL, 0UL)]
    [InlineData(null, 0UL, 0UL)]
    public void Hex_version_texts_are_their_128_bits(string? text, ulong high, ulong low)
    {
        Assert.Equal(new ArchiveVersion(high, low), ArchiveVersion.Parse(text));
    }

    /// <summary>
    /// One text has letters that are no hex digits, one has 31 digits and one has 33, so each just
    /// misses the 32-digit form.
    /// </summary>
    [Theory]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void Texts_that_are_almost_hex_versions_are_hashed(string text)
    {
        var version = ArchiveVersion.Parse(text);

        Assert.NotEqual(ArchiveVersion.Zero, version);
        // If the text had been read as hex, the version would print as the same digits again.
        Assert.NotEqual(text.ToLowerInvariant(), version.ToString());
        Assert.False(ArchiveVersion.TryParseHex(text, out _));
    }

    /// <summary>
    /// An unknown or zero total gives 0 instead of a division by zero, 1 of 3 is cut to 33 percent,
    /// and 120 of 100 is held at 100.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0.0, 0)]
    [InlineData(500, -1, 0.0, 0)]
    [InlineData(1, 3, 1 / 3.0, 33)]
    [InlineData(50, 100, 0.5, 50)]
    [InlineData(100, 100, 1.0, 100)]
    [InlineData(120, 100, 1.0, 100)]
    [InlineData(0, 0, 0.0, 0)]
    public void Progress_is_a_fraction_of_the_known_size(long received, long total, double fraction, int percent)
    {
        // A total of -1 stands for a size the server did not say.
        var progress = new ArchiveProgress(received, total < 0 ? null : total);

        Assert.Equal(fraction, progress.Fraction, 9);
        Assert.Equal(percent, progress.Percent);
    }

    [Fact]
    public void Other_version_texts_are_stable_and_tell_versions_apart()
    {
        // Spaces around the text are dropped before hashing, so they cannot create a second
        // version.
        Assert.Equal(ArchiveVersion.Parse("1.0.0"), ArchiveVersion.Parse(" 1.0.0"));
        Assert.NotEqual(ArchiveVersion.Parse("1.0.0"), ArchiveVersion.Parse("1.0.1"));
        Assert.NotEqual(ArchiveVersion.Zero, ArchiveVersion.Parse("1.0.0"));
        // A hashed version prints as hex that reads back to the same value, so its text, as used
        // in cache file names, can be turned into the version again.
        Assert.True(ArchiveVersion.TryParseHex(ArchiveVersion.Parse("1.0.0").ToString(), out var back));
        Assert.Equal(ArchiveVersion.Parse("1.0.0"), back);
    }

    /// <summary>Reports on the download's own thread, as it happens (Progress&lt;T&gt; would post it).</summary>
    private sealed class SynchronousProgress(Action<ArchiveProgress> report) : IProgress<ArchiveProgress>
    {
        public void Report(ArchiveProgress value) => report(value);
    }
}
