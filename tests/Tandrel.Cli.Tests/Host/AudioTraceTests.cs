/*
 * Checks the audio events that a headless run writes to its trace, using generated sounds in a
 * temporary game folder. One test plays a minimal game with a single repeating tone and checks
 * exact times and volumes, with and without mute. The other plays the demo with its generated
 * sounds and follows the order of music, voice and click events through a scripted session.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

public class AudioTraceTests
{
    /// <summary>A game folder whose one scene plays a one-second tone twice.</summary>
    private static string Game(TempFolder folder)
    {
        // The tone and the wave file must use the same rate of 8000, or the sound would no longer
        // last the one second that the expected times rely on.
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
        // The trace goes to standard output, where the test reads it one JSON object per line.
        var args = new List<string> { "play", Game(game), "--headless", "--seconds", "3", "--trace", "-", "--data-dir", data.Path };
        if (mute)
            args.Add("--mute");

        var run = CommandLineRun.Of(args.ToArray());

        Assert.Equal(0, run.ExitCode);
        var audio = run.OutputLines.Select(JObject.Parse).Where(e => (string?)e["kind"] == "audio").ToList();
        Assert.Equal(new[] { "play", "play", "complete" }, audio.Select(e => (string?)e["action"]));
        // The traced volume is the element's 0.8 times the music setting's 0.5, which is 0.4.
        // Rounding removes floating-point noise, and mute must leave the figure unchanged.
        Assert.All(audio, e => Assert.Equal(("theme", "music", 0.4), ((string?)e["id"], (string?)e["type"], Math.Round((double)e["volume"]!, 4))));
        // Two plays of one second start at 0 and 1, and a single complete follows at 2, so the end
        // of the first pass is not reported by itself. Times are rounded to tenths.
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, audio.Select(e => Math.Round((double)e["t"]!, 1)));
    }

    [Fact]
    public void The_demo_fades_its_music_in_speaks_on_the_shore_and_clicks_on_a_choice()
    {
        using var data = new TempFolder();
        using var game = new TempFolder();
        // The demo as the build packs it: its document and the sounds made for it (pictures are not needed here).
        File.Copy(System.IO.Path.Combine(Fixtures.Demo, "game.json"), game.File("game.json"));
        // The folder has to exist before the sounds are saved into it.
        Directory.CreateDirectory(game.File("snd"));
        foreach (var (name, make) in Tandrel.DemoArt.Sounds.All)
            Tandrel.DemoArt.Sounds.Save(System.IO.Path.Combine(game.File("snd"), name), make);
        var script = data.File("input.txt");
        // The first two clicks carry no position, while the third needs one because it must hit a
        // choice on the screen.
        File.WriteAllText(script, "at 1.0 click\nat 2.0 click\nat 5.5 click 960 360\n");

        var run = CommandLineRun.Of("play", game.Path, "--headless", "--seconds", "9", "--input", script, "--trace", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var audio = run.OutputLines.Select(JObject.Parse).Where(e => (string?)e["kind"] == "audio")
            .Select(e => $"{e["id"]} {e["action"]} {e["volume"]}").ToList();
        // The list is compared whole and in order, so an extra, missing or late audio event fails
        // the test as well.
        Assert.Equal(new[]
        {
            "theme play 0",          // from silence ...
            "mira-voice play 0.6",
            "mira-voice complete 0.6",
            "click-sound play 0.6",
            "click-sound complete 0.6",
            "theme play 0.48",       // ... to its volume when it comes round again
        }, audio);
    }
}
