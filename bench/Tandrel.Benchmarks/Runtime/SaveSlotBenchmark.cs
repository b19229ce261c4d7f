using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Scenes.Jobs;
using Render.Scenes.Jobs.SysJob.Subjobs;
using Render.Structs.Game;
using Render.Structs.Reading;
using SkiaSharp;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// The main-thread work of saving a slot, in its two parts on either side of the half-second wait:
/// the capture (plugins hidden, the screen drawn by the software renderer into its file) and the
/// finish (the file read back and reduced to a JPEG, the slot stored, the system document written
/// to disk). The screen shows a full-screen background from the game's files and two texts; nine
/// slots are already stored.
/// Goal: both together under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class SaveSlotBenchmark
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tandrel-bench-save-" + Guid.NewGuid().ToString("N"));
    private MainLoop _loop = null!;
    private UiSystem _ui = null!;
    private PlayerSession _session = null!;
    private HeadlessBackend _backend = null!;
    private Job _save;

    [GlobalSetup]
    public void Start()
    {
        var media = Path.Combine(_folder, "game", "img");
        Directory.CreateDirectory(media);
        using (var picture = Picture(1920, 1080))
        using (var png = picture.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(Path.Combine(media, "bg0.png"), png.ToArray());
            File.WriteAllBytes(Path.Combine(media, "bg1.png"), png.ToArray());
        }
        DataFolder.Use(_folder);
        LocalDb.ResetSingleton();
        GameDb.Destroy();
        _loop = new MainLoop();
        _loop.Install();
        _ui = new UiSystem(_loop) { BuildDrawLists = false };
        _backend = new HeadlessBackend(_loop, 30);
        var archive = new FolderAssetArchive(Path.Combine(_folder, "game"), global::Render.Models.GameAssets.ResourcesFolder);
        _session = new PlayerSession(_loop, _ui, PlayThrough.Generate(2), archive);
        using var entered = _session.Services.Enter();
        _session.Start();
        _backend.Run(10);
        _save = DocumentReader.Read<Job>(JToken.Parse("{ \"type\": \"sys\", \"command\": \"save\", \"args\": { \"key\": \"10\" } }"));
        // Nine slots with pictures of their own, as a player's save screen holds them.
        for (var slot = 1; slot <= 9; slot++)
        {
            Capture();
            _backend.Run(16);
            using var again = _session.Services.Enter();
            new Render.Database.SystemTables.Save().UpdateOne(
                new DbRow { ["key"] = "10" }, new DbRow { ["key"] = slot.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }
    }

    [GlobalCleanup]
    public void Stop()
    {
        _session.Dispose();
        _ui.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Hides the plugins and draws the screen into the screenshot file.</summary>
    [Benchmark]
    public void Capture()
    {
        using var entered = _session.Services.Enter();
        GeJobFactory.RunJobAsync(_session.App.currentGeScene!, _save).GetAwaiter().GetResult();
    }

    // Each finish reads (and removes) the file of a capture of its own.
    [IterationSetup(Target = nameof(Finish))]
    public void CaptureForFinish()
    {
        using var entered = _session.Services.Enter();
        GeSysSaveSubjob.Capture(_session.App.currentGeScene!, "10");
    }

    /// <summary>Reads the screenshot back, reduces and encodes it, stores slot 10 and writes the system document.</summary>
    [Benchmark]
    public void Finish()
    {
        using var entered = _session.Services.Enter();
        GeSysSaveSubjob.Finish(_session.App.currentGeScene!, "10", GeSysSaveSubjob.ScreenshotName, null);
    }

    /// <summary>Medians of a few timed saves, for a quick look without the full benchmark run.</summary>
    public static void Report(TextWriter output, int runs = 25)
    {
        var bench = new SaveSlotBenchmark();
        bench.Start();
        try
        {
            var capture = new List<double>();
            var finish = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                bench.Capture();
                capture.Add(watch.Elapsed.TotalMilliseconds);
                // The save's own finish runs in these frames; the one timed below reads a capture of its own.
                bench._backend.Run(16);
                bench.CaptureForFinish();
                watch.Restart();
                bench.Finish();
                finish.Add(watch.Elapsed.TotalMilliseconds);
            }
            static double Median(List<double> times) => times.Order().ElementAt(times.Count / 2);
            output.WriteLine($"save slot: capture {Median(capture):F1} ms, finish {Median(finish):F1} ms, together {Median(capture) + Median(finish):F1} ms (medians of {runs})");
        }
        finally
        {
            bench.Stop();
        }
    }

    // A picture with the smooth areas and the detail of a drawn background.
    private static SKBitmap Picture(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var random = new Random(7);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var noise = random.Next(12);
                bitmap.SetPixel(x, y, new SKColor(
                    (byte)(x * 255 / width / 2 + 60 + noise),
                    (byte)(127 + 100 * Math.Sin(x / 90.0) * Math.Cos(y / 70.0)),
                    (byte)(y * 255 / height / 2 + 40 + noise)));
            }
        }
        return bitmap;
    }
}
