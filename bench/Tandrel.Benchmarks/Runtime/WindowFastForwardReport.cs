using System.Diagnostics;
using System.Globalization;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Tandrel.Benchmarks -- window-ff PATH/TO/tandrel [SCENES]`:
/// plays the generated story in the real window with Space held from the start, to its end, and
/// again with a 20-scene story; the difference of the two wall times is the fast-forward itself
/// (start-up, the first 1.5 s until the ring is full and shutting down cancel out).
/// </summary>
public static class WindowFastForwardReport
{
    public static void Run(TextWriter output, string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            output.WriteLine("usage: window-ff PATH/TO/tandrel [SCENES]   (under a display, e.g. xvfb-run)");
            return;
        }
        var tandrel = args[0];
        var scenes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        const int shortStory = 20;
        var work = Path.Combine(Path.GetTempPath(), "tandrel-window-ff-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var script = Path.Combine(work, "hold-space.txt");
            File.WriteAllText(script, "at 0.0 down space\n");
            var (shortWall, shortScenes, _) = Play(tandrel, work, script, shortStory);
            var (longWall, longScenes, steps) = Play(tandrel, work, script, scenes);
            var perScene = (longWall - shortWall) / Math.Max(1, longScenes - shortScenes);
            output.WriteLine(
                $"window fast-forward: {longScenes} scenes in {longWall:F2} s wall ({steps} game steps), {shortScenes} scenes in {shortWall:F2} s; " +
                $"{perScene * 1000:F2} ms per scene, {1 / perScene:F0} scenes/s");
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (double Wall, int Scenes, long Steps) Play(string tandrel, string work, string script, int scenes)
    {
        var game = Path.Combine(work, "story-" + scenes);
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(game, "game.json"), PlayThrough.GenerateJson(scenes));
        var trace = Path.Combine(work, "trace-" + scenes + ".jsonl");
        var start = new ProcessStartInfo(tandrel)
        {
            ArgumentList = { "play", game, "--input", script, "--until-idle", "--trace", trace, "--data-dir", Path.Combine(work, "data-" + scenes) },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {scenes}-scene story did not end within 5 minutes");
        }
        watch.Stop();
        var lines = File.ReadAllLines(trace);
        var played = lines.Count(l => l.Contains("\"kind\":\"scene\"", StringComparison.Ordinal));
        var last = Newtonsoft.Json.Linq.JObject.Parse(lines[^1]);
        return (watch.Elapsed.TotalSeconds, played, (long)last["frame"]!);
    }
}
