/*
 * Checks how an audio element starts, repeats, fades, pauses, stops and is replaced, by playing a
 * one-scene story in a headless player. `Start` writes the record of one music element with id `m`
 * and hands it to `Run`, which caches the tone, listens for audio events and starts the player, so
 * autoplay has already happened when a test gets its `Run`. The tests then move time with
 * `RunFor`, `RunTo` or `Step`, send operations through `Invoke`, and compare three views of the
 * result: the recorded events, the element's mixer source and the static list `PlayerApp.audios`.
 */
using System.Globalization;
using Render.App;
using Render.Components.Elements;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Tandrel.Engine.Media.Audio;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;
using PlayerApp = Render.App.App;

namespace Render.Tests.Components.Elements;

/// <summary>
/// The audio list, the current scene id and the audio event are static, so these tests share one
/// collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class GeAudioTests
{
    /// <summary>One second of a 440 Hz tone at full scale, 8 kHz: the mixer plays it at its own rate.</summary>
    private static readonly byte[] Tone = SoundFiles.Wav16(SoundFiles.Sine(1.0, 440, 8000), 8000);

    /// <summary>
    /// Owns one player and the events heard from it. The order in the constructor matters: cache
    /// file, output and event handler must be in place before `Start`, because autoplay begins
    /// there.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(string elements, float musicVolume, SimulatedAudioOutput? output)
        {
            // The invariant culture keeps 0.6 from being written as "0,6", which would break the
            // JSON. The doubled braces come out of `Format` as single ones, giving { 'music': 0.6,
            // 'sound': 1, … }.
            var volumes = string.Format(CultureInfo.InvariantCulture, "{{ 'music': {0}, 'sound': 1, 'voice': 1, 'video': 1 }}", musicVolume);
            Player = new HeadlessPlayer("{ 'app': { 'uuid': 'g', 'default_lang': 'en', 'meta': { 'render': { 'initSysVolume': " + volumes + " } } }, " +
                "'scenes': [ { 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "] } ] }");
            // Stored at the cache path of the url that the records use, so the element finds its
            // medium without a download.
            File.WriteAllBytes(Loader.CacheFilePath("/tone.wav"), Tone);
            if (output != null)
                Player.Session.AudioOutput = output;
            // The time is the player's own clock, not the wall clock. The kind of audio is
            // dropped, since ids tell the elements apart.
            PlayerEvents.AudioChanged += (id, type, action, volume) => Events.Add((Player.Seconds, id, action, volume));
            Player.Start();
        }

        public HeadlessPlayer Player { get; }

        public List<(double T, string Id, string Action, float Volume)> Events { get; } = new();

        /// <summary>
        /// `Single` also throws when two audios share the id, so each lookup checks that the list
        /// holds no duplicate.
        /// </summary>
        public GeAudio Audio(string id = "m") => (GeAudio)PlayerApp.audios.Single(a => a.GetId() == id);

        /// <summary>
        /// Evaluated when enumerated, so the result holds the events recorded up to that moment,
        /// with times in seconds rounded to hundredths.
        /// </summary>
        public IEnumerable<double> TimesOf(string action) => Events.Where(e => e.Action == action).Select(e => Math.Round(e.T, 2));

        public void Dispose() => Player.Dispose();
    }

    /// <summary>
    /// `attributes` is pasted behind the last property of the record, so it must be empty or begin
    /// with a comma.
    /// </summary>
    private static Run Start(string attributes, float musicVolume = 1, SimulatedAudioOutput? output = null) =>
        new("{ '_cid': 'm', 'type': 'music', 'url': '/tone.wav', 'autoplay': 'true'" + attributes + " }", musicVolume, output);

    /// <summary>
    /// The expected volume is the record's volume, held to 1, times the system volume: 0.5 × 0.6 =
    /// 0.3, and 3 becomes 1 × 1 = 1.
    /// </summary>
    [Theory]
    [InlineData("'0.5'", 0.6f, 0.3f)]
    [InlineData("'3'", 1f, 1f)]     // held to full volume
    [InlineData("'0'", 1f, 0f)]
    [InlineData(null, 0.6f, 0.6f)]  // a record without a volume plays at the player's volume
    public void An_audio_plays_at_its_volume_times_the_players_volume_for_its_kind(string? volume, float system, float expected)
    {
        using var run = Start(volume == null ? "" : ", 'volume': " + volume, system);

        Assert.True(run.Audio()._isPlaying);
        Assert.Equal(expected, run.Audio().audioSource!.Volume, 4);
        // No frame has been run since `Start`, so an autoplay event at any other time than the
        // current one would show a delay.
        Assert.Equal((run.Player.Seconds, "m", "play"), (run.Events[0].T, run.Events[0].Id, run.Events[0].Action));
    }

    [Fact]
    public void A_sine_at_half_volume_comes_out_at_half_the_amplitude()
    {
        // The samples sent to the output are collected here. The music volume stays at 1, so the
        // record's 0.5 is the only factor that scales the full-scale tone.
        var output = new SimulatedAudioOutput { Capture = new List<float>() };
        using var run = Start(", 'volume': '0.5'", output: output);

        run.Player.RunFor(0.5);

        Assert.Equal(0.5f, SoundFiles.Peak(output.Capture), 2);
    }

    /// <summary>
    /// The tone lasts one second. In the last row the second play follows the first at once, at
    /// 1.0; the delay of 0.5 s comes after the second play, which ends at 2.0, and again after the
    /// third, which ends at 3.5. That gives a third start at 2.5 and completion at 4.0.
    /// </summary>
    [Theory]
    // repeat, repeat delay (ms) → start of each play, time of completion
    [InlineData(null, null, new[] { 0.0 }, 1.0)]
    [InlineData("0", null, new[] { 0.0 }, 1.0)]
    [InlineData("1", null, new[] { 0.0 }, 1.0)]
    [InlineData("2", null, new[] { 0.0, 1.0 }, 2.0)]
    [InlineData("3", "500", new[] { 0.0, 1.0, 2.5 }, 4.0)]
    public void An_audio_plays_as_often_as_its_repeat_count_says(string? repeat, string? repeatDelay, double[] plays, double completed)
    {
        var attributes = (repeat == null ? "" : $", 'repeat': '{repeat}'") + (repeatDelay == null ? "" : $", 'repeatDelay': '{repeatDelay}'");
        using var run = Start(attributes);
        var started = run.Player.Seconds;
        var eachComplete = 0;
        var complete = 0;
        // Attached after autoplay has begun, which is early enough because no time has passed and
        // no play can have ended.
        run.Audio().OnEachComplete = () => eachComplete++;
        run.Audio().OnComplete = () => complete++;

        // Runs 1.5 s beyond the expected end, long enough for a surplus play or a second
        // completion to show up.
        run.Player.RunFor(completed + 1.5);

        // Times are taken relative to the start and rounded to tenths, so a start that falls a
        // frame late still matches.
        Assert.Equal(plays, run.TimesOf("play").Select(t => Math.Round(t - started, 1)));
        Assert.Equal(new[] { completed }, run.TimesOf("complete").Select(t => Math.Round(t - started, 1)));
        // `OnEachComplete` fires once for each play, the last one included, while `OnComplete`
        // fires once for the whole series.
        Assert.Equal((plays.Length, 1), (eachComplete, complete));
        Assert.False(run.Audio()._isPlaying);
    }

    [Fact]
    public void An_endless_repeat_keeps_playing()
    {
        using var run = Start(", 'repeat': '-1'");

        // A one-second tone starts at 0, 1, 2 and 3 seconds, so four plays are heard within 3.5 s
        // and the fourth is still sounding.
        run.Player.RunFor(3.5);

        Assert.Equal(4, run.TimesOf("play").Count());
        Assert.Empty(run.TimesOf("complete"));
        Assert.True(run.Audio().audioSource!.IsPlaying);
    }

    [Fact]
    public void A_delayed_audio_ends_its_delay_plus_its_length_after_it_starts()
    {
        using var run = Start(", 'delay': '500'");
        var started = run.Player.Seconds;

        run.Player.RunFor(2);

        // 0.5 s of delay plus 1.0 s of tone.
        Assert.Equal(new[] { 1.5 }, run.TimesOf("complete").Select(t => Math.Round(t - started, 1)));
    }

    /// <summary>
    /// The rise is linear: after 0.5 s a fade of 1000 ms has reached 0.8 × 0.5 = 0.4, and one of
    /// 2000 ms 0.8 × 0.25 = 0.2. The second check comes 0.1 s after the fade has ended.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.5, 0.4f, 1.1, 0.8f)]
    [InlineData(2000, 0.5, 0.2f, 2.1, 0.8f)]
    public void A_fade_in_rises_from_silence_to_the_volume_over_its_duration(int duration, double at, float volumeThen, double end, float volumeAtEnd)
    {
        // The endless repeat keeps the one-second tone sounding through the two-second fade. It
        // also shows that a new play does not begin the fade again.
        using var run = Start(", 'volume': '0.8', 'repeat': '-1', 'fadeIn': { 'isActive': 'true', 'duration': '" + duration + "' }");
        var source = run.Audio().audioSource!;
        var started = run.Player.Seconds;
        Assert.Equal(0f, source.Volume);

        run.Player.RunTo(started + at);
        Assert.Equal(volumeThen, source.Volume, 2);

        run.Player.RunTo(started + end);
        Assert.Equal(volumeAtEnd, source.Volume, 4);
    }

    [Fact]
    public void Fades_of_no_length_change_the_volume_at_once()
    {
        using var run = Start(", 'volume': '0.5', 'fadeIn': { 'isActive': 'true', 'duration': '0' }, 'fadeOut': { 'isActive': 'true', 'duration': '0' }");
        var source = run.Audio().audioSource!;
        // Checked before any frame has run: a fade of length 0 must not start from silence.
        // Likewise, the stop below has to take effect within `Invoke` itself.
        Assert.Equal(0.5f, source.Volume);

        run.Audio().Invoke("stop", null);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_fade_out_lowers_the_volume_then_stops_and_drops_audio_of_a_scene_no_longer_current()
    {
        using var run = Start(", 'volume': '0.5', 'repeat': '-1', 'fadeOut': { 'isActive': 'true', 'duration': '1000' }");
        var audio = run.Audio();
        var stopped = 0;
        audio.OnStop = () => stopped++;
        // Changed before the stop, so that the audio belongs to a scene that is no longer current
        // when its fade ends. That is what makes it leave the list and be destroyed; an audio of
        // the current scene stays.
        PlayerApp.currentSceneUuid = "another scene";

        audio.Invoke("stop", null);
        run.Player.RunFor(0.5);

        // Halfway through the fade the volume is near 0.5 × 0.5 = 0.25; the range leaves room for
        // the frame at which it is read. Until the fade ends the audio still plays and is still
        // listed.
        Assert.InRange(audio.audioSource!.Volume, 0.23f, 0.27f);
        Assert.True(audio.audioSource.IsPlaying);
        Assert.Contains(audio, PlayerApp.audios);

        // Brings the total to 1.1 s, just past the fade of 1000 ms.
        run.Player.RunFor(0.6);

        Assert.Equal(1, stopped);
        Assert.False(audio.audioSource.IsPlaying);
        Assert.DoesNotContain(audio, PlayerApp.audios);
        Assert.Equal("destroyed", audio._lifecycle);
        // "fadeout" is reported when the stop is asked for, and "stop" only once the fade is over.
        Assert.Equal(new[] { "play", "fadeout", "stop" }, run.Events.Select(e => e.Action));
    }

    [Fact]
    public void A_stopped_audio_of_the_current_scene_stays_in_the_list()
    {
        using var run = Start("");
        var audio = run.Audio();

        audio.Invoke("stop", null);
        // A few frames, so that a removal or completion put off to a later frame would be seen.
        run.Player.Step(3);

        Assert.False(audio.audioSource!.IsPlaying);
        Assert.Contains(audio, PlayerApp.audios);
        Assert.Empty(run.TimesOf("complete"));
    }

    [Fact]
    public void A_paused_audio_does_not_finish_and_plays_on_from_where_it_was()
    {
        using var run = Start("");
        var started = run.Player.Seconds;
        var heard = new List<string>();
        run.Audio().OnPause = () => heard.Add("pause");
        run.Audio().OnResume = () => heard.Add("resume");
        run.Player.RunFor(0.5);

        run.Audio().Invoke("pause", null);
        // The pause is longer than the whole tone, so an end counted from the start time alone
        // would fall inside it.
        run.Player.RunFor(2);
        Assert.Empty(run.TimesOf("complete"));
        // `_isPlaying` stays true during a pause; it does not tell whether sound is coming out.
        Assert.True(run.Audio()._isPlaying);

        run.Audio().Invoke("resume", null);
        run.Player.RunFor(1);

        // 0.5 s played, 2 s paused and the remaining 0.5 s played: completion at 3.0.
        Assert.Equal(new[] { 3.0 }, run.TimesOf("complete").Select(t => Math.Round(t - started, 1)));
        Assert.Equal(new[] { "play", "pause", "resume", "complete" }, run.Events.Select(e => e.Action));
        Assert.Equal(new[] { "pause", "resume" }, heard);
    }

    /// <summary>
    /// Stopping sets the play count to the record's repeat, or to -1 when it has none; playing
    /// again sets it back to 0.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData(", 'repeat': '2'", 2)]
    public void Stop_counts_the_plays_as_the_records_repeat_and_play_starts_afresh(string attributes, int count)
    {
        using var run = Start(attributes);
        var audio = run.Audio();
        var started = 0;
        // Attached after autoplay, so it counts only the explicit "play" below.
        audio.OnStart = () => started++;

        audio.Invoke("stop", null);
        Assert.Equal((count, false), (audio._playCount, audio._isPlaying));

        audio.Invoke("play", null);
        Assert.Equal((0, true, 1), (audio._playCount, audio._isPlaying, started));
        Assert.True(audio.audioSource!.IsPlaying);
    }

    [Fact]
    public void Rendering_again_with_the_same_medium_keeps_it_playing_and_a_new_medium_replaces_it()
    {
        using var run = Start("");
        // Only 100 samples long, against 8000 for the tone, so the length of the clip tells which
        // medium is loaded.
        File.WriteAllBytes(Loader.CacheFilePath("/other.wav"), SoundFiles.Wav16(new float[100], 8000));
        var audio = run.Audio();
        run.Player.RunFor(0.5);
        var clip = audio.audioSource!.Clip;

        audio.Render(null, false, false);
        run.Player.Step();
        Assert.Same(clip, audio.audioSource.Clip);
        Assert.True(audio.audioSource.IsPlaying);

        // Patching only changes the record; the render that follows loads the new medium, and does
        // so before it returns.
        audio.PatchConfig(new Element { url = "/other.wav" });
        audio.Render(null, false, false);
        Assert.Equal(100, audio.audioSource.Clip!.Samples);
    }

    [Fact]
    public void SetVolume_sets_the_players_volume_and_keeps_the_computed_one()
    {
        using var run = Start(", 'volume': '0.5'");

        // The volume arrives as text. It goes to the source and the event, while
        // `_config.newVolume` keeps the 0.5 worked out from the record, so the two differ
        // afterwards.
        run.Audio().Invoke("SetVolume", new object?[] { "0.25" });

        Assert.Equal(0.25f, run.Audio().audioSource!.Volume);
        Assert.Equal(0.5f, run.Audio()._config.newVolume);
        Assert.Equal(("volume", 0.25f), (run.Events[^1].Action, run.Events[^1].Volume));
    }

    [Fact]
    public void A_second_audio_of_the_same_id_replaces_the_first()
    {
        using var run = Start("");
        var first = run.Audio();
        var record = first.GetConfig();

        // Built from the same record and so with the same id. The constructor alone replaces the
        // first audio: nothing is rendered in between.
        var second = new GeAudio(run.Player.Current, record);

        Assert.Equal(new GeGameObject[] { second }, PlayerApp.audios);
        Assert.Equal("destroyed", first._lifecycle);
        Assert.True(first.audioSource!.IsRemoved);
        // The first source has left the mixer, so the two audios never add up to two sources.
        Assert.Equal(1, Tandrel.Engine.Media.Audio.AudioMixer.Current.SourceCount);
    }

    [Fact]
    public void Starting_runs_the_stop_lists_as_audio_jobs_that_leave_the_starting_audio_alone()
    {
        var seen = new List<string>();
        using var run = new Run(
            "{ '_cid': 'v', 'type': 'voice', 'url': '/tone.wav', 'autoplay': 'true' }," +
            "{ '_cid': 'm', 'type': 'music', 'url': '/tone.wav', 'stopTypeList': ['music'], 'stopList': ['v'] }", 1, null);
        // Registered after `Start` but before `m` plays, which is possible because `m` has no
        // autoplay. The recording job stops nothing, so `v` must still be listed at the end.
        run.Player.App.Kinds.Jobs.Register("audio", () => new RecordingAudioJob(seen));

        run.Audio().Invoke("play", null);

        // `m` is in the list before it plays, as `run.Audio()` finds it, yet both jobs see only
        // `v`. The starting audio is out of the list while its stop jobs run and is back
        // afterwards, so it cannot stop itself. The type list comes before the id list.
        Assert.Equal(new[] { "stopTypeList music with v", "stopList v with v" }, seen);
        Assert.Equal(new[] { "v", "m" }, PlayerApp.audios.Select(a => a.GetId()));
        Assert.True(run.Audio()._isPlaying);
    }

    [Fact]
    public void A_music_that_stops_all_music_stops_the_others_and_plays_itself()
    {
        // Uses the real audio job. The endless repeats make sure that a silent source was stopped
        // and did not simply reach its end.
        using var run = new Run(
            "{ '_cid': 'old', 'type': 'music', 'url': '/tone.wav', 'autoplay': 'true', 'repeat': '-1' }," +
            "{ '_cid': 'v', 'type': 'voice', 'url': '/tone.wav', 'autoplay': 'true', 'repeat': '-1' }," +
            "{ '_cid': 'm', 'type': 'music', 'url': '/tone.wav', 'stopTypeList': ['music'] }", 1, null);

        run.Audio().Invoke("play", null);
        run.Player.Step();

        Assert.Equal((false, true, true), (run.Audio("old").audioSource!.IsPlaying, run.Audio("v").audioSource!.IsPlaying, run.Audio().audioSource!.IsPlaying));
    }

    [Fact]
    public void Without_stop_lists_no_audio_job_runs()
    {
        var seen = new List<string>();
        using var run = new Run("{ '_cid': 'm', 'type': 'music', 'url': '/tone.wav' }", 1, null);
        run.Player.App.Kinds.Jobs.Register("audio", () => new RecordingAudioJob(seen));

        run.Audio().Invoke("play", null);

        Assert.Empty(seen);
    }

    [Fact]
    public void An_audio_whose_medium_did_not_load_cannot_play_and_stop_only_resets_it()
    {
        using var run = new Run("{ '_cid': 'm', 'type': 'music', 'url': '/missing-${x}.wav', 'autoplay': 'true', 'repeat': '2' }", 1, null);
        var audio = run.Audio();
        var calls = 0;
        // One handler serves all three callbacks, so a single counter at 0 proves that none of
        // them ran.
        audio.OnStart = audio.OnStop = audio.OnPause = () => calls++;

        foreach (var operation in new[] { "play", "pause", "resume", "stop" })
            audio.Invoke(operation, null);
        run.Player.Step(2);

        // "stop" comes last in the loop and still sets the play count to the record's repeat of 2,
        // though it calls no callback and reports no event.
        Assert.Equal((0, false, 2), (calls, audio._isPlaying, audio._playCount));
        Assert.Empty(run.Events);
    }

    [Fact]
    public void An_audio_record_without_a_url_makes_no_element()
    {
        // A url of blanks counts as no url, so no element is built.
        using var run = new Run("{ '_cid': 'm', 'type': 'sound', 'url': ' ' }", 1, null);

        Assert.Empty(PlayerApp.audios);
    }

    /// <summary>
    /// Stands in for the audio job and writes down what it was asked to do and which audios were
    /// listed at that moment, without stopping any.
    /// </summary>
    private sealed class RecordingAudioJob : GeJob
    {
        private readonly List<string> _seen;

        public RecordingAudioJob(List<string> seen) => _seen = seen;

        public override void Execute(GeScene scene)
        {
            var list = jobConfig.action == "stopTypeList" ? jobConfig.payload.stopTypeList : jobConfig.payload.stopList;
            // Gives for example "stopList v with v": the action, the job's own list, then the ids
            // in `PlayerApp.audios` while the job runs.
            _seen.Add($"{jobConfig.action} {string.Join(",", list!)} with {string.Join(",", PlayerApp.audios.Select(a => a.GetId()))}");
        }
    }
}
