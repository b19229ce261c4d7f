/*
 * Plays a generated tone twice in the real player process and checks the sound events, their
 * timing and the warnings in its trace. The same expectations hold muted and unmuted, so the test
 * passes on machines with or without a sound card.
 */
using Newtonsoft.Json.Linq;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The real player's sound in a window: on the sound card when there is one, else silent after one warning.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class AudioWindowTests
{
    private const string NoDevice = "No sound device could be opened: the game plays without sound.";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tone_played_twice_ends_on_time_with_or_without_a_sound_card(bool mute)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("tone.wav"), SoundFiles.Wav16(SoundFiles.Sine(1.0, 440, 8000), 8000));
        File.WriteAllText(folder.File("game.json"), """
            { "app": { "uuid": "window-audio", "default_lang": "en" },
              "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "elements": [
                { "_cid": "theme", "type": "music", "url": "/tone.wav", "repeat": "2", "autoplay": "true" } ] } ] }
            """);
        var more = mute ? new[] { "--seconds", "3", "--mute" } : new[] { "--seconds", "3" };
        using var player = PlayerProcess.Play(folder.File("game.json"), folder.File("data"), more);

        player.WaitFor(line => (string?)line["kind"] == "end", "the end of the run");

        // Trace holds only the lines that WaitFor has taken, so the wait for the end line above is
        // what makes this list complete.
        var audio = player.Trace.Where(l => (string?)l["kind"] == "audio").ToList();
        Assert.Equal(new[] { "play", "play", "complete" }, audio.Select(l => (string?)l["action"]));
        // Two plays of a one-second tone should complete near 2 s; the range leaves room for
        // start-up and frame timing.
        Assert.InRange((double)audio[2]["t"]!, 1.9, 2.6);
        var warnings = player.Trace.Count(l => (string?)l["kind"] == "log" && (string?)l["text"] == NoDevice);
        // A muted run must not warn at all; otherwise one warning is allowed, for a machine
        // without a device.
        Assert.InRange(warnings, 0, mute ? 0 : 1);
        Assert.DoesNotContain("ALSA", player.Errors);
    }
}
