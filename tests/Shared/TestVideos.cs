using System.Diagnostics;
using SkiaSharp;

namespace Tandrel.Testing;

/// <summary>Small videos made at test time by the system's encoder: one solid colour per frame, stored losslessly.</summary>
public static class TestVideos
{
    public static readonly SKColor[] RedGreenBlue = { SKColors.Red, new SKColor(0, 255, 0), SKColors.Blue };

    /// <summary>Writes a video of these frames at this rate to the path (a ".mkv" name) and returns the path.</summary>
    public static string Make(string path, IReadOnlyList<SKColor> frames, int framesPerSecond = 10, int width = 16, int height = 8)
    {
        var folder = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-frames");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < frames.Count; i++)
        {
            using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            bitmap.Erase(frames[i]);
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(folder, $"f{i + 1}.png"), data.ToArray());
        }
        Run("-v", "error", "-y", "-framerate", framesPerSecond.ToString(), "-i", Path.Combine(folder, "f%d.png"), "-c:v", "png", path);
        Directory.Delete(folder, recursive: true);
        return path;
    }

    public static void Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg failed: " + errors);
    }

    /// <summary>Whether a process of this id still runs (a zombie awaiting its parent counts as gone).</summary>
    public static bool IsRunning(int processId)
    {
        var status = $"/proc/{processId}/stat";
        if (!File.Exists(status))
            return false;
        try
        {
            var text = File.ReadAllText(status);
            var state = text[(text.LastIndexOf(')') + 2)..].Split(' ')[0];
            return state != "Z" && state != "X";
        }
        catch (IOException)
        {
            return false;
        }
    }
}
