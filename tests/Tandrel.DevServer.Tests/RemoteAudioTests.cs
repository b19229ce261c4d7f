/*
 * Checks how audio is downloaded from a local server, cached in a temporary data folder and
 * delivered through a callback. Load starts a request and turns the main loop until the callback
 * has run, and the tests then compare the clip, the thread, the frame count and the files. The
 * class is also the log sink, so logged messages end up in its error list. Loader, data folder and
 * log are shared by the process, so InitializeAsync sets them up and DisposeAsync undoes it.
 */
using System.Text;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;
using Tandrel.Engine.Storage;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>The player's audio loader downloading from the content server on a free port.</summary>
public sealed class RemoteAudioTests : IAsyncLifetime, ILogSink
{
    private readonly ServedFolder _served = new();
    private readonly TempFolder _data = new();
    private readonly List<string> _errors = new();
    private MainLoop _loop = null!;

    bool ILogSink.WantsDebug => false;

    /// <summary>
    /// The message of an entry is kept whatever its level, so the tests that expect an empty list
    /// expect silence, not just the absence of errors. The lock covers entries logged from another
    /// thread.
    /// </summary>
    void ILogSink.Write(in LogEntry entry)
    {
        lock (_errors)
            _errors.Add(entry.Message);
    }

    public async Task InitializeAsync()
    {
        await _served.InitializeAsync();
        _served.Write("snd/a.wav", SoundFiles.Wav16(new[] { 0.5f, -0.5f }, sampleRate: 8000));
        _served.Write("snd/a.mp3", SoundFiles.Tone("mp3"));
        _served.Write("snd/a.ogg", SoundFiles.Tone("ogg"));
        // This file exists and is served, so its failure has to come from reading the content and
        // not from the HTTP status.
        _served.Write("snd/page.wav", Encoding.UTF8.GetBytes("<html>not here</html>"));
        DataFolder.Use(_data.Path);
        Loader.Reset(_served.Server.BaseAddress);
        _loop = new MainLoop();
        Log.AddSink(this);
    }

    public async Task DisposeAsync()
    {
        Log.RemoveSink(this);
        // Cleared before the await below, so that its continuation does not wait for a loop that
        // no longer turns.
        SynchronizationContext.SetSynchronizationContext(null);
        Loader.Reset(null);
        DataFolder.Use(null);
        _data.Dispose();
        await _served.DisposeAsync();
    }

    /// <summary>Loads through the callback form, turning the main loop until the clip arrives (about five seconds at most).</summary>
    private (AudioClip? Clip, int Thread, long Frames) Load(string url)
    {
        // Installed on the thread that runs the test, which need not be the one InitializeAsync
        // finished on.
        _loop.Install();
        // A separate flag is needed because a failed load delivers a null clip, which would look
        // the same as no delivery.
        var delivered = false;
        AudioClip? clip = null;
        var thread = -1;
        Loader.LoadAudioCallback(url, c =>
        {
            thread = Environment.CurrentManagedThreadId;
            clip = c;
            delivered = true;
        });
        // Stays 0 when the callback runs inside LoadAudioCallback itself, before any frame is
        // turned.
        var frames = 0L;
        for (var i = 0; i < 500 && !delivered; i++)
        {
            _loop.RunFrame(1 / 30.0);
            frames++;
            Thread.Sleep(10);
        }
        Assert.True(delivered, "the clip never arrived");
        return (clip, thread, frames);
    }

    private string CacheFile(string url) => Path.Combine(_data.Path, Loader.CacheFileName(url));

    [Theory]
    [InlineData("/snd/a.wav", false)]
    [InlineData("/snd/a.ogg", true)]
    public void A_download_is_delivered_on_the_main_loop_and_cached(string url, bool streamed)
    {
        var (clip, thread, _) = Load(url);

        Assert.NotNull(clip);
        Assert.Equal(streamed, clip!.IsStreamed);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_served.Content, url.TrimStart('/'))), File.ReadAllBytes(CacheFile(url)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_downloaded_mp3_streams_from_its_cache_file()
    {
        var (clip, _, _) = Load("/snd/a.mp3");

        Assert.True(clip!.IsStreamed);
        Assert.Equal(CacheFile("/snd/a.mp3"), clip.Name);
        Assert.Equal((1, 44100), (clip.Channels, clip.Frequency));
        clip.Dispose();
    }

    [Fact]
    public void A_cached_sound_is_not_downloaded_again()
    {
        Load("/snd/a.wav");
        // With the source gone a second download would end in a 404 and a null clip, so a clip can
        // only come from the cache.
        File.Delete(Path.Combine(_served.Content, "snd", "a.wav"));

        var (again, _, frames) = Load("/snd/a.wav");

        Assert.Equal(2, again!.Samples);
        Assert.Equal(0, frames);
    }

    [Fact]
    public void An_absolute_address_is_fetched_as_given()
    {
        // The base address points at a port where no server is expected, so the load succeeds only
        // if the full address is used unchanged.
        Loader.resourceBaseUrl = "http://127.0.0.1:1";

        var (clip, _, _) = Load(_served.Server.BaseAddress + "/snd/a.wav");

        Assert.Equal(2, clip!.Samples);
    }

    /// <summary>
    /// The placeholder {0} takes the server's base address, which is known only at run time. The
    /// first case fails on the status, the second on the content.
    /// </summary>
    [Theory]
    [InlineData("/snd/none.wav", "HTTP/1.1 404 Not Found, URL:{0}/snd/none.wav")]
    [InlineData("/snd/page.wav", "The answer is not sound this player reads, URL:{0}/snd/page.wav")]
    public void A_failed_download_gives_no_clip_one_error_line_and_no_cache_file(string url, string error)
    {
        var (clip, _, _) = Load(url);

        Assert.Null(clip);
        Assert.Equal(string.Format(error, _served.Server.BaseAddress), Assert.Single(_errors));
        Assert.False(File.Exists(CacheFile(url)));
    }
}
