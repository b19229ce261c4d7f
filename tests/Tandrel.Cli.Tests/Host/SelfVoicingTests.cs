using System.Diagnostics;
using Render.Models;
using Tandrel.Cli.Tests.Support;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Host;
using Tandrel.Host.Voicing;

namespace Tandrel.Cli.Tests.Host;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SelfVoicingTests
{
    // Texts that a shell or an option parser would take for something else.
    private const string Tricky = "-v xx --help; touch MARKER && echo $(touch MARKER) `touch MARKER` | cat > MARKER";

    private static readonly string Game = """
        {
          "app": { "uuid": "self-voicing", "name": "Voicing", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "One", "type": "default", "seq": 0,
              "elements": [
                { "_cid": "a", "type": "text", "text": "TRICKY" },
                { "_cid": "b", "type": "text", "text": "Second line" },
                { "_cid": "hidden", "type": "text", "text": "Not shown", "style": { "visible": "false" } },
                { "_cid": "go", "type": "btn", "text": "Go on", "style": { "left": "100", "top": "100", "width": "400", "height": "100" } }
              ],
              "created_bind": [ { "type": "bind", "element": "go", "event": "click", "jobs": [] } ] },
            { "uuid": "s2", "name": "Two", "type": "default", "seq": 1,
              "elements": [ { "_cid": "c", "type": "text", "text": "The second scene" } ] },
            { "uuid": "s3", "name": "Three", "type": "default", "seq": 2 }
          ]
        }
        """;

    /// <summary>A running game with the player's keys, whose espeak-ng is a script that records each call and then speaks (sleeps) for long.</summary>
    private sealed class Rig : IDisposable, ILogSink
    {
        public Rig(bool withProgram = true)
        {
            File.WriteAllText(Folder.File("game.json"), Game.Replace("TRICKY", Tricky.Replace("MARKER", Marker), StringComparison.Ordinal));
            var programs = Folder.File("bin");
            Directory.CreateDirectory(programs);
            if (withProgram)
            {
                var program = Path.Combine(programs, EspeakSpeaker.Program);
                File.WriteAllText(program, $"#!/bin/sh\n{{ printf '%s\\037' \"$@\"; printf '\\036'; }} >> \"{Calls}\"\necho $$ >> \"{Pids}\"\nexec sleep 60\n");
                File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Log.AddSink(this);
            var game = GameSource.Open(Folder.Path);
            RenderScene.Init(Start.State, game.ReadRoot(), game.Archive);
            Keys = new PlayerKeys(Start.Loop, Start.Ui, () => Start.Scene.Session, (_, done) => done(false), new SelfVoicing(Start.Ui, new EspeakSpeaker(programs)));
            Start.Scene.Start();
            Start.Step(3);
        }

        public StartUpRig Start { get; } = new();

        public TempFolder Folder { get; } = new();

        public PlayerKeys Keys { get; }

        public List<string> Warnings { get; } = new();

        public string Marker => Folder.File("ran");

        private string Calls => Folder.File("calls");

        private string Pids => Folder.File("pids");

        /// <summary>The arguments of each call so far.</summary>
        public List<string[]> CallsMade() =>
            File.Exists(Calls)
                ? File.ReadAllText(Calls).Split('\u001e', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split('\u001f')[..^1]).ToList()
                : new List<string[]>();

        /// <summary>Waits for the count of calls (and of their process ids) to reach <paramref name="count"/>.</summary>
        public List<string[]> WaitForCalls(int count)
        {
            var watch = Stopwatch.StartNew();
            while ((CallsMade().Count < count || ProcessIds().Count < count) && watch.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            return CallsMade();
        }

        public List<int> ProcessIds() => File.Exists(Pids) ? File.ReadAllLines(Pids).Where(l => l.Length > 0).Select(int.Parse).ToList() : new List<int>();

        /// <summary>Whether the process still runs (a dead one that nobody reaped yet counts as ended).</summary>
        public static bool Runs(int pid)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
            }
            catch (IOException)
            {
                return false;
            }
        }

        public static bool Ends(int pid)
        {
            var watch = Stopwatch.StartNew();
            while (Runs(pid) && watch.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            return !Runs(pid);
        }

        bool ILogSink.WantsDebug => false;

        void ILogSink.Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning)
                Warnings.Add(entry.Message);
        }

        public void Dispose()
        {
            Keys.Dispose();
            Log.RemoveSink(this);
            Start.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void V_reads_the_visible_texts_as_one_argument_that_no_shell_or_option_parser_sees()
    {
        using var rig = new Rig();

        rig.Start.Type(Key.V);

        var call = Assert.Single(rig.WaitForCalls(1));
        Assert.Equal(new[] { "--", Tricky.Replace("MARKER", rig.Marker) + "\nSecond line" }, call);
        Assert.False(File.Exists(rig.Marker));
        Assert.True(rig.Keys.Voicing.On);
    }

    [Fact]
    public void A_new_scene_cuts_off_the_speech_and_reads_its_own_texts()
    {
        using var rig = new Rig();
        rig.Start.Type(Key.V);
        rig.WaitForCalls(1);
        var first = rig.ProcessIds()[0];
        Assert.True(Rig.Runs(first));

        rig.Start.Tap(1500, 800).Step(10);

        var calls = rig.WaitForCalls(2);
        Assert.Equal(new[] { "--", "The second scene" }, calls[1]);
        Assert.True(Rig.Ends(first), "the first scene's speech went on after the scene changed");
        var second = rig.ProcessIds()[1];
        Assert.True(Rig.Runs(second));

        // A scene with nothing to read still silences the one before.
        rig.Start.Tap(1500, 800).Step(10);

        Assert.True(Rig.Ends(second), "the second scene's speech went on in the third");
        Assert.Equal(2, rig.CallsMade().Count);
    }

    [Fact]
    public void V_again_stops_speaking_at_once()
    {
        using var rig = new Rig();
        rig.Start.Type(Key.V);
        rig.WaitForCalls(1);

        rig.Start.Type(Key.V).Step(5);

        Assert.True(Rig.Ends(rig.ProcessIds()[0]), "the speech went on after self-voicing was turned off");
        Assert.False(rig.Keys.Voicing.On);
        Assert.Single(rig.CallsMade());
    }

    [Fact]
    public void A_v_typed_into_a_text_field_is_a_letter_and_leaves_self_voicing_off()
    {
        using var rig = new Rig();
        using var overlay = new DevOverlay(rig.Start.Loop, rig.Start.Ui, () => rig.Start.Scene.Session);
        rig.Start.Type(Key.F3);

        rig.Start.Type(Key.V);

        Assert.False(rig.Keys.Voicing.On);
        Assert.Empty(rig.CallsMade());
    }

    [Fact]
    public void The_caption_of_the_button_under_the_pointer_is_read_once_as_it_comes_under_it()
    {
        using var rig = new Rig();
        rig.Start.Type(Key.V);
        rig.WaitForCalls(1);

        var now = rig.Start.Loop.Clock.Milliseconds;
        rig.Start.Ui.Script.Move(now, 300, 150).Move(now + 40, 310, 160);
        rig.Start.Step(5);

        var calls = rig.WaitForCalls(2);
        Assert.Equal(new[] { "--", "Go on" }, calls[1]);
        rig.Start.Step(5);
        Assert.Equal(2, rig.CallsMade().Count);
    }

    [Fact]
    public void Without_espeak_ng_V_says_in_the_log_that_it_is_missing()
    {
        using var rig = new Rig(withProgram: false);

        rig.Start.Type(Key.V);

        Assert.Equal(new[] { SelfVoicing.MissingMessage }, rig.Warnings);
        Assert.False(rig.Keys.Voicing.On);
    }
}
