using System.Text;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Media.Audio;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>The player's audio loader downloading from the content server on a free port.</summary>
public sealed class RemoteAudioTests : RemoteLoaderFixture
{
    protected override void Serve(ServedFolder served)
    {
        served.Write("snd/a.wav", SoundFiles.Wav16(new[] { 0.5f, -0.5f }, sampleRate: 8000));
        served.Write("snd/a.mp3", SoundFiles.Tone("mp3"));
        served.Write("snd/a.ogg", SoundFiles.Tone("ogg"));
        served.Write("snd/page.wav", Encoding.UTF8.GetBytes("<html>not here</html>"));
    }

    /// <summary>Loads through the callback form, turning the main loop until the clip arrives (about five seconds at most).</summary>
    private (AudioClip? Clip, int Thread, int Frames) Load(string url)
    {
        Loop.Install();
        var delivered = false;
        AudioClip? clip = null;
        var thread = -1;
        Loader.LoadAudioCallback(url, c =>
        {
            thread = Environment.CurrentManagedThreadId;
            clip = c;
            delivered = true;
        });
        var frames = PumpUntil(() => delivered, 500);
        Assert.True(delivered, "the clip never arrived");
        return (clip, thread, frames);
    }

    private string CacheFile(string url) => Path.Combine(Data.Path, Loader.CacheFileName(url));

    [Theory]
    [InlineData("/snd/a.wav", false)]
    [InlineData("/snd/a.ogg", true)]
    public void A_download_is_delivered_on_the_main_loop_and_cached(string url, bool streamed)
    {
        var (clip, thread, _) = Load(url);

        Assert.NotNull(clip);
        Assert.Equal(streamed, clip!.IsStreamed);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served.Content, url.TrimStart('/'))), File.ReadAllBytes(CacheFile(url)));
        Assert.Empty(Errors);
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
        File.Delete(Path.Combine(Served.Content, "snd", "a.wav"));

        var (again, _, frames) = Load("/snd/a.wav");

        Assert.Equal(2, again!.Samples);
        Assert.Equal(0, frames);
    }

    [Fact]
    public void An_absolute_address_is_fetched_as_given()
    {
        Loader.resourceBaseUrl = "http://127.0.0.1:1";

        var (clip, _, _) = Load(Served.Server.BaseAddress + "/snd/a.wav");

        Assert.Equal(2, clip!.Samples);
    }

    [Theory]
    [InlineData("/snd/none.wav", "HTTP/1.1 404 Not Found, URL:{0}/snd/none.wav")]
    [InlineData("/snd/page.wav", "The answer is not sound this player reads, URL:{0}/snd/page.wav")]
    public void A_failed_download_gives_no_clip_one_error_line_and_no_cache_file(string url, string error)
    {
        var (clip, _, _) = Load(url);

        Assert.Null(clip);
        Assert.Equal(string.Format(error, Served.Server.BaseAddress), Assert.Single(Errors));
        Assert.False(File.Exists(CacheFile(url)));
    }
}
