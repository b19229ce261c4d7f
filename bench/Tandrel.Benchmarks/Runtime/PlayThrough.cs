using System.Diagnostics;
using System.Text;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Render.Views.ViewObjects;
using SkiaSharp;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// Plays a generated game of "default" scenes, each with a background picture (one of seven in the
/// game's archive), two texts and a database job whose value is a formula, from its first scene to "GAME OVER": with Space held (fast-forward) or
/// with autoplay at delay 0, and with the trace written to a file as `--trace FILE` writes it (scenes,
/// plugins, database writes, every log line).
/// </summary>
public sealed class PlayThrough : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tandrel-bench-" + Guid.NewGuid().ToString("N"));
    private readonly MainLoop _loop;
    private readonly UiSystem _ui;
    private readonly PlayerSession _session;
    private readonly HeadlessBackend _backend;
    private readonly TraceWriter? _trace;
    private readonly TraceLogSink? _traceLog;
    private readonly FolderAssetArchive _archive;

    public const int Backgrounds = 7;

    /// <summary>The game's media, written once per process: seven full-HD backgrounds.</summary>
    private static readonly Lazy<string> GameFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "tandrel-bench-media-" + Environment.ProcessId);
        var pictures = Path.Combine(folder, "img");
        Directory.CreateDirectory(pictures);
        for (var i = 0; i < Backgrounds; i++)
        {
            using var texture = Texture2D.Solid(1920, 1080, new SKColor((byte)(30 * i), 40, 90));
            File.WriteAllBytes(Path.Combine(pictures, "bg" + i + ".png"), texture.EncodePng());
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
        return folder;
    });

    public PlayThrough(Root game, bool fastForward, bool trace = false, bool history = true)
    {
        Directory.CreateDirectory(_folder);
        DataFolder.Use(_folder);
        _archive = new FolderAssetArchive(GameFolder.Value, global::Render.Models.GameAssets.ResourcesFolder);
        LocalDb.ResetSingleton();
        GameDb.Destroy();
        _loop = new MainLoop();
        _loop.Install();
        _ui = new UiSystem(_loop) { BuildDrawLists = false };
        _backend = new HeadlessBackend(_loop, 30);
        _session = new PlayerSession(_loop, _ui, game, _archive);
        FastForward = fastForward;
        _session.App.History.Enabled = history;
        if (trace)
        {
            _trace = new TraceWriter(new FileStream(Path.Combine(_folder, "trace.jsonl"), FileMode.Create, FileAccess.Write), _loop.Clock, ownsStream: true);
            _traceLog = new TraceLogSink(_trace);
            Log.AddSink(_traceLog);
            PlayerEvents.SceneStarted += _trace.WriteScene;
            PlayerEvents.PluginChanged += _trace.WritePlugin;
            PlayerEvents.AudioChanged += _trace.WriteAudio;
            GameDb.Changed += _trace.WriteDb;
        }
    }

    public bool FastForward { get; }

    /// <summary>Live scenes, taken scene canvases and element views, textures made so far, active tweens, pending timers: sampled every 100 scenes.</summary>
    public List<(int Scenes, int LiveScenes, int Canvases, int ElementViews, int Textures, int Tweens, int Timers)> Samples { get; } = new();

    public long Frames { get; private set; }

    public int ScenesPlayed => _session.ScenesStarted;

    /// <summary>Bytes of trace written so far (0 without the trace).</summary>
    public long TraceBytes
    {
        get
        {
            _trace?.Flush();
            var file = new FileInfo(Path.Combine(_folder, "trace.jsonl"));
            return file.Exists ? file.Length : 0;
        }
    }

    /// <summary>
    /// The generated story read as the player reads a game.json: streamed from a file through the
    /// player's own loader, so the load leaves behind what a real start leaves, not one text of
    /// megabytes that only a benchmark would hold.
    /// </summary>
    /// <param name="firstLine">The number the texts count from: a warm-up story with other texts than
    /// the measured one leaves no laid-out text behind for the measured runs to find.</param>
    public static Root Generate(int scenes, int firstLine = 0)
    {
        var file = Path.Combine(Path.GetTempPath(), "tandrel-bench-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var writer = new StreamWriter(file, append: false, new UTF8Encoding(false)))
                WriteJson(writer, scenes, firstLine);
            using var source = GameSource.Open(file);
            return source.ReadRoot();
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The generated story as a game.json text.</summary>
    public static string GenerateJson(int scenes)
    {
        var json = new StringWriter();
        WriteJson(json, scenes, 0);
        return json.ToString();
    }

    private static void WriteJson(TextWriter json, int scenes, int firstLine)
    {
        json.Write("{\"app\":{\"uuid\":\"bench-playthrough\",\"default_lang\":\"en\"},");
        json.Write("\"db\":{\"story\":{\"items\":{\"properties\":{\"line\":{\"type\":\"integer\"}}},\"default\":[{\"id\":1,\"line\":0}]}},");
        json.Write("\"scenes\":[");
        for (var i = 0; i < scenes; i++)
        {
            if (i > 0)
                json.Write(',');
            json.Write("{\"uuid\":\"s" + i + "\",\"name\":\"Scene " + i + "\",\"type\":\"default\",\"seq\":" + i);
            json.Write(",\"elements\":[");
            json.Write("{\"_cid\":\"bg\",\"type\":\"bg\",\"url\":\"img/bg" + (i % Backgrounds) + ".png\",\"style\":{\"left\":\"0\",\"top\":\"0\",\"width\":\"1920\",\"height\":\"1080\"}},");
            json.Write("{\"_cid\":\"name\",\"type\":\"text\",\"for\":\"title\",\"text\":\"Speaker " + (firstLine + i) + "\",\"style\":{\"left\":\"100\",\"top\":\"700\",\"width\":\"400\",\"height\":\"60\",\"fontSize\":\"40px\"}},");
            json.Write("{\"_cid\":\"line\",\"type\":\"text\",\"for\":\"content\",\"text\":\"Line number " + (firstLine + i) + " of the story.\",\"style\":{\"left\":\"100\",\"top\":\"780\",\"width\":\"1700\",\"height\":\"200\",\"fontSize\":\"44px\"}}");
            json.Write("],\"before_mount\":[{\"type\":\"db\",\"to\":\"db.story.line.1\",\"from\":{\"from\":\"=${db.story.line.1}+1\"}}]}");
        }
        json.Write("]}");
    }

    /// <summary>Plays to the end; returns the wall time.</summary>
    public TimeSpan Run(long maxFrames = 1_000_000)
    {
        var watch = Stopwatch.StartNew();
        // The run may come on another flow than the one that made the session: reach the game's state.
        using var entered = _session.Services.Enter();
        _session.Start();
        if (FastForward)
            _ui.Script.KeyDown(0, Key.Space);
        else
        {
            GameDb.Set("sys.env.autoplay.1", 1);
            GameDb.Set("sys.env.autoplayDelay.1", 0);
        }
        var nextSample = 100;
        Frames = _backend.Run(maxFrames, () =>
        {
            if (_session.ScenesStarted >= nextSample)
            {
                nextSample += 100;
                Samples.Add((_session.ScenesStarted, _session.App.scenes.Count, ViewObjectManager.TakenCount<GeSceneViewObject>(),
                    ViewObjectManager.TakenCount<GeBackgroundViewObject>() + ViewObjectManager.TakenCount<GeTextViewObject>(),
                    Texture2D.CreatedCount, _ui.Tweens.ActiveCount, _loop.PendingTimerCount));
            }
            return _session.IsGameOver;
        });
        watch.Stop();
        return watch.Elapsed;
    }

    public void Dispose()
    {
        if (_trace != null)
        {
            using (_session.Services.Enter())
            {
                PlayerEvents.SceneStarted -= _trace.WriteScene;
                PlayerEvents.PluginChanged -= _trace.WritePlugin;
                PlayerEvents.AudioChanged -= _trace.WriteAudio;
                GameDb.Changed -= _trace.WriteDb;
                Log.RemoveSink(_traceLog!);
            }
            _trace.Dispose();
        }
        _session.Dispose();
        _ui.Dispose();
        _archive.Dispose();
        GameDb.Destroy();
        LocalDb.ResetSingleton();
        DataFolder.Use(null);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
