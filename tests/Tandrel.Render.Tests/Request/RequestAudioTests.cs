/*
 * Tests how the loader turns a URL into an audio clip. Each test puts bytes into the game folder
 * or the cache, loads through the static loader, and compares a short description of the clip: in
 * memory or streamed, channels by rate, and sample count. The fixture's server address refuses
 * connections, so a log line with ", URL:" shows that a download was tried and failed. Loader
 * state is process-wide, which is why the class runs in a shared collection.
 */
using Tandrel.Engine.Media.Audio;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Tandrel.Render.Tests.Request;

[Collection(ProcessWideState.Name)]
public sealed class RequestAudioTests : IDisposable
{
    // The log sink begins the test's own scope, so it comes first: the loader's settings live in that scope.
    private readonly RecordingLogSink _log = new();
    private readonly LoaderFixture _loader = new();

    public void Dispose()
    {
        _log.Dispose();
        _loader.Dispose();
    }

    /// <summary>
    /// Three samples at 8000 Hz in one channel, hence the "1x8000 3" in the expected texts.
    /// </summary>
    private static readonly byte[] Wav = SoundFiles.Wav16(new[] { 0.25f, 0.5f, 0.75f }, sampleRate: 8000);

    private void Cache(string url, byte[] bytes, double daysOld)
    {
        var file = Loader.CacheFilePath(url);
        File.WriteAllBytes(file, bytes);
        // Writing stamps the file with the real time, so its age is set afterwards, counted back
        // from the loader's fixed clock.
        File.SetLastWriteTimeUtc(file, (LoaderFixture.Today - TimeSpan.FromDays(daysOld)).UtcDateTime);
    }

    private void Archive(string path, byte[] bytes)
    {
        var file = Path.Combine(_loader.GamePath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    private static string Describe(AudioClip? clip) =>
        clip == null ? "none" : $"{(clip.IsStreamed ? "streamed" : "memory")} {clip.Channels}x{clip.Frequency} {clip.Samples}";

    [Theory]
    [InlineData("", false, "none")]
    [InlineData("/music/a.wav", true, "memory 1x8000 3")]         // the archive, though a fresh cache file is there too
    [InlineData("https://example.org/a.wav", true, "none")]       // with an archive every URL is looked up in it
    [InlineData("/fresh.wav", false, "memory 1x8000 3")]          // a cache file 6.9 days old, by its header
    [InlineData("/fresh.mp3", false, "streamed 1x44100")]         // an MP3 cache file streams from the file
    [InlineData("/raw.pcm", false, "memory 1x44100 2")]           // bytes of no known kind are raw samples
    [InlineData("/stale-${x}.wav", false, "none")]                // a stale cache and a template: never requested
    public void Audio_comes_from_the_archive_else_a_fresh_cache_file_else_the_server(string url, bool archive, string expected)
    {
        Archive("music/a.wav", Wav);
        // Nine samples here against three in the archive: a clip with 9 would mean the cache had
        // wrongly been preferred.
        Cache("/music/a.wav", SoundFiles.Wav16(new float[9]), daysOld: 1);
        Cache("/fresh.wav", Wav, daysOld: 6.9);
        Cache("/fresh.mp3", SoundFiles.Tone("mp3"), daysOld: 1);
        // Five bytes make two 16-bit samples; the odd last byte is dropped.
        Cache("/raw.pcm", new byte[] { 1, 0, 2, 0, 9 }, daysOld: 1);
        Cache("/stale-${x}.wav", Wav, daysOld: 7);
        if (archive)
            _loader.UseArchive();

        var clip = Loader.LoadAudio(url);

        // Compared by its start because the MP3 row leaves out the sample count.
        Assert.StartsWith(expected, Describe(clip));
        if (expected.StartsWith("streamed"))
            Assert.Equal(Loader.CacheFilePath(url), clip!.Name);
        // No row may reach the server, not even the stale template.
        Assert.DoesNotContain(_log.Messages, m => m.Contains(", URL:"));
    }

    [Fact]
    public void A_cache_file_that_is_not_an_mp3_inside_is_said_and_fetched_again()
    {
        // The file is fresh but cannot be read as MP3, so the loader goes on to the server. Both
        // steps fail here and each leaves its own message.
        Cache("/bad.mp3", new byte[] { 1, 2, 3, 4, 5, 6 }, daysOld: 1);

        Assert.Null(Loader.LoadAudio("/bad.mp3"));

        Assert.Contains(_log.Messages, m => m.StartsWith("loadMp3AsAudioClip fail:"));
        Assert.Contains(_log.Messages, m => m.EndsWith(", URL:http://127.0.0.1:1/bad.mp3"));
    }

    [Theory]
    [InlineData("/music/page.wav", "\"Assets/AssetBundleResources/music/page.wav\" in ")]
    [InlineData("/music/none.wav", "none.wav")]
    public void An_archive_entry_that_is_missing_or_not_sound_gives_no_clip_and_says_which(string url, string said)
    {
        Archive("music/page.wav", System.Text.Encoding.UTF8.GetBytes("<html></html>"));
        _loader.UseArchive();

        Assert.Null(Loader.LoadAudio(url));

        // Exactly one message is allowed: the failure is reported once, and no download is tried
        // after the archive has failed.
        Assert.Contains(said, Assert.Single(_log.Messages));
    }

    [Fact]
    public void A_callback_and_a_fault_handler_together_get_the_clip_and_no_fault()
    {
        Cache("/fresh.wav", Wav, daysOld: 1);
        AudioClip? clip = null;
        Exception? fault = null;

        // The cache file is read during the call, so the clip can be checked right after it.
        Loader.LoadAudioCallback("/fresh.wav", c => clip = c, e => fault = e);

        Assert.Equal(3, clip!.Samples);
        Assert.Null(fault);
    }

    [Fact]
    public void A_load_without_a_callback_hands_the_fault_handler_the_null_callback_error()
    {
        Exception? fault = null;

        Loader.LoadAudioCallback("/a.wav", null, e => fault = e);

        Assert.Same(Loader.CallbackNullException, fault);
        Assert.StartsWith("Callback is null.", fault!.Message);
    }

    [Fact]
    public void An_empty_url_calls_back_at_once_with_no_clip()
    {
        var called = false;
        // The flag turns true only if the callback ran and was given null.
        Loader.LoadAudioCallback("", clip => called = clip == null);
        Assert.True(called);
    }

    /// <summary>
    /// Samples are divided by 32767, so FF 7F (32767) gives exactly 1, while 00 80 (-32768) comes
    /// out slightly below -1 and is not clamped. No bytes give a clip with no samples.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, new float[] { })]
    [InlineData(new byte[] { 0xFF, 0x7F }, new[] { 1f })]
    [InlineData(new byte[] { 0x01, 0x00, 0x00, 0x80, 0x07 }, new[] { 1 / 32767f, -32768 / 32767f })] // the odd byte is dropped
    public void Raw_bytes_are_little_endian_16_bit_samples_of_one_channel_at_44100(byte[] bytes, float[] expected)
    {
        var clip = Loader.ConvertBytesToClip("raw", bytes);

        Assert.Equal((1, 44100, "raw"), (clip.Channels, clip.Frequency, clip.Name));
        Assert.Equal(expected, clip.Data.ToArray());
    }
}
