/*
 * Measures a single frame of a running player session with 50 fading elements and no window. Setup
 * builds a one-scene document, starts a session on it and runs ten frames, so that HeadlessFrame
 * times only the steady state. The loop, UI and session live from Setup to Cleanup, and the data
 * folder and databases are process-wide state that Setup points at a temporary folder and Cleanup
 * resets.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Structs.Reading;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// One headless frame of a scene whose 50 elements all fade at once (endless back-and-forth fades,
/// so every measured frame moves all 50), with and without building the draw list. Goal: under 1 ms
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class FadingElementsBenchmark
{
    public const int ElementCount = 50;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tandrel-bench-" + Guid.NewGuid().ToString("N"));
    private MainLoop _loop = null!;
    private UiSystem _ui = null!;
    private PlayerSession _session = null!;
    /// <summary>
    /// Entered in Setup and held across all measured frames; Cleanup leaves it before disposing the
    /// session it came from.
    /// </summary>
    private ServiceScope.EnteredScope _entered;

    [Params(false, true)]
    public bool DrawLists { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        DataFolder.Use(_folder);
        LocalDb.ResetSingleton();
        GameDb.Destroy();
        _loop = new MainLoop();
        _loop.Install();
        _ui = new UiSystem(_loop) { BuildDrawLists = DrawLists };
        _session = new PlayerSession(_loop, _ui, DocumentReader.Read<Render.Structs.Game.Root>(JToken.Parse(Document())));
        _entered = _session.Services.Enter();
        _session.Start();
        // Past the start: every element's fade is running.
        for (var i = 0; i < 10; i++)
            _loop.RunFrame(1.0 / 30);
        // Fails the setup if fewer fades run than there are elements, since the timing would then
        // describe a lighter frame.
        var fading = _ui.Tweens.ActiveCount;
        if (fading < ElementCount)
            throw new InvalidOperationException($"only {fading} tweens run, not {ElementCount} fades");
        if (DrawLists && _ui.DrawList.Count < ElementCount)
            throw new InvalidOperationException($"the draw list has {_ui.DrawList.Count} items, fewer than the {ElementCount} elements");
    }

    /// <summary>
    /// Lays the elements out ten to a row: element 23 gets left 570, top 400 and a duration of 730.
    /// The differing durations, 500 to 990, keep the fades from turning round together.
    /// </summary>
    private static string Document()
    {
        var json = new StringBuilder("{\"app\":{\"uuid\":\"bench-fades\",\"default_lang\":\"en\"},\"scenes\":[{\"uuid\":\"s\",\"type\":\"stay\",\"seq\":0,\"elements\":[");
        for (var i = 0; i < ElementCount; i++)
        {
            if (i > 0)
                json.Append(',');
            json.Append("{\"_cid\":\"e").Append(i).Append("\",\"type\":\"img\",\"style\":{\"left\":\"").Append(i % 10 * 190).Append("\",\"top\":\"").Append(i / 10 * 200)
                .Append("\",\"width\":\"180\",\"height\":\"180\"},\"effects\":[{\"type\":\"animate\",\"for\":\"fadeIn\",\"toAlpha\":\"1\",")
                .Append("\"tweenConfig\":{\"duration\":\"").Append(500 + i * 10).Append("\",\"repeat\":\"-1\",\"yoyo\":\"true\"}}]}");
        }
        json.Append("]}]}");
        return json.ToString();
    }

    [Benchmark]
    public int HeadlessFrame()
    {
        _loop.RunFrame(1.0 / 30);
        return _ui.Tweens.ActiveCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _entered.Dispose();
        _session.Dispose();
        _ui.Dispose();
        GameDb.Destroy();
        LocalDb.ResetSingleton();
        DataFolder.Use(null);
        // A folder that is still in use is left behind rather than failing the benchmark.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
