using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

public class AudioTraceTests
{
    /// <summary>A game folder whose one scene plays a one-second tone twice.</summary>
    private static string Game(TempFolder folder)
    {
        File.WriteAllBytes(folder.File("tone.wav"), SoundFiles.Wav16(SoundFiles.Sine(1.0, 440, 8000), 8000));
        File.WriteAllText(folder.File("game.json"), """
            { "app": { "uuid": "g", "default_lang": "en", "meta": { "render": { "initSysVolume": { "music": 0.5, "sound": 1, "voice": 1, "video": 1 } } } },
              "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "elements": [
                { "_cid": "theme", "type": "music", "url": "/tone.wav", "volume": "0.8", "repeat": "2", "autoplay": "true" } ] } ] }
            """);
        return folder.Path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_traces_each_play_and_the_end_at_simulated_times(bool mute)
    {
        using var game = new TempFolder();
        using var data = new TempFolder();
        var args = new List<string> { "play", Game(game), "--headless", "--seconds", "3", "--trace", "-", "--data-dir", data.Path };
        if (mute)
            args.Add("--mute");

        var run = CommandLineRun.Of(args.ToArray());

        Assert.Equal(0, run.ExitCode);
        var audio = run.OutputLines.Select(JObject.Parse).Where(e => (string?)e["kind"] == "audio").ToList();
        Assert.Equal(new[] { "play", "play", "complete" }, audio.Select(e => (string?)e["action"]));
        Assert.All(audio, e => Assert.Equal(("theme", "music", 0.4), ((string?)e["id"], (string?)e["type"], Math.Round((double)e["volume"]!, 4))));
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, audio.Select(e => Math.Round((double)e["t"]!, 1)));
    }
}
