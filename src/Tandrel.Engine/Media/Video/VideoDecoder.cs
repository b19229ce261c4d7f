using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;

namespace Tandrel.Engine.Media.Video;

/// <summary>
/// Decodes one play of a clip on a worker thread: the prober tells the frame size and rate, then the
/// decoder program writes raw RGBA frames to a pipe, read into a few reusable bitmaps. The main
/// thread takes finished frames in order and gives each back once it is shown no more; a full set of
/// frames waiting holds the decoder back. Both programs are started with an argument list, never
/// through a shell.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames in flight: one on screen, the rest decoded ahead.</summary>
    public const int FrameBuffers = 4;

    private const int MaxSide = 8192;

    // Which decoder a bitmap belongs to, so the shared texture can hand a swapped-out frame back to it.
    private static readonly ConditionalWeakTable<SKBitmap, VideoDecoder> Owners = new();

    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly BlockingCollection<SKBitmap> _free = new();
    private readonly ConcurrentQueue<SKBitmap> _decoded = new();
    private readonly Queue<string> _errorLines = new();
    private readonly string _decoderPath;
    private readonly string _proberPath;
    private Process? _process;
    private Process? _prober;
    private bool _disposed;
    private bool _workerDone;
    private volatile bool _ended;

    public VideoDecoder(VideoClip clip, string decoderPath, string proberPath, double? framesPerSecond = null)
    {
        Clip = clip;
        _decoderPath = decoderPath;
        _proberPath = proberPath;
        ForcedFramesPerSecond = framesPerSecond;
        var worker = new Thread(Work) { IsBackground = true, Name = "video decoder" };
        worker.Start();
    }

    public VideoClip Clip { get; }

    public double? ForcedFramesPerSecond { get; }

    /// <summary>The stream's size and rate, once probed.</summary>
    public VideoInfo? Info { get; private set; }

    /// <summary>No frame will come that is not queued already: the stream ended, failed or was stopped.</summary>
    public bool IsEnded => _ended;

    /// <summary>Why decoding failed, or none.</summary>
    public string? Failure { get; private set; }

    /// <summary>The decoder program's process id while it runs (0 before it started).</summary>
    public int ProcessId { get; private set; }

    public int QueuedFrames => _decoded.Count;

    /// <summary>The next decoded frame, in order.</summary>
    public bool TryTake(out SKBitmap frame) => _decoded.TryDequeue(out frame!);

    /// <summary>Gives a frame no longer shown back to the decoder it came from; one of no live decoder is freed.</summary>
    public static void Release(SKBitmap bitmap)
    {
        if (Owners.TryGetValue(bitmap, out var owner))
            owner.Return(bitmap);
        else
            bitmap.Dispose();
    }

    /// <summary>Whether this bitmap is a frame of some decoder.</summary>
    public static bool IsFrame(SKBitmap bitmap) => Owners.TryGetValue(bitmap, out _);

    private void Return(SKBitmap bitmap)
    {
        lock (_gate)
        {
            if (_disposed || _workerDone)
            {
                Owners.Remove(bitmap);
                bitmap.Dispose();
                return;
            }
            _free.Add(bitmap);
        }
    }

    private void Work()
    {
        SKBitmap? inHand = null;
        try
        {
            var info = Probe();
            if (info == null)
                return;
            Info = info;
            lock (_gate)
            {
                if (_disposed)
                    return;
                for (var i = 0; i < FrameBuffers; i++)
                {
                    var bitmap = new SKBitmap(new SKImageInfo(info.Value.Width, info.Value.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                    Owners.Add(bitmap, this);
                    _free.Add(bitmap);
                }
            }
            var process = Start(_decoderPath, DecoderArguments(info.Value));
            if (process == null)
                return;
            var frameBytes = info.Value.Width * info.Value.Height * 4;
            var buffer = new byte[frameBytes];
            var output = process.StandardOutput.BaseStream;
            while (!_stop.IsCancellationRequested)
            {
                inHand = _free.Take(_stop.Token);
                if (output.ReadAtLeast(buffer, frameBytes, throwOnEndOfStream: false) < frameBytes)
                    break;
                CopyInto(inHand, buffer);
                _decoded.Enqueue(inHand);
                inHand = null;
            }
            process.WaitForExit();
            if (!_stop.IsCancellationRequested && process.ExitCode != 0)
                Failure = $"\"{Clip.Name}\" could not be decoded: {LastErrors()}";
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or ObjectDisposedException)
        {
            if (!_stop.IsCancellationRequested)
                Failure = $"\"{Clip.Name}\" could not be decoded: {e.Message}";
        }
        finally
        {
            _ended = true;
            lock (_gate)
            {
                _workerDone = true;
                if (inHand != null)
                    _free.Add(inHand);
                if (_disposed)
                    FreeBitmaps();
                _process?.Dispose();
                _process = null;
            }
        }
    }

    private VideoInfo? Probe()
    {
        using var prober = Start(_proberPath, new[]
        {
            "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate",
            "-of", "json", "file:" + Clip.FilePath,
        }, isProber: true);
        if (prober == null)
            return null;
        var json = prober.StandardOutput.ReadToEnd();
        prober.WaitForExit();
        lock (_gate)
            _prober = null;
        if (_stop.IsCancellationRequested)
            return null;
        var info = ParseProbe(json, ForcedFramesPerSecond);
        if (info == null)
            Failure = $"\"{Clip.Name}\" holds no video stream that can be shown{(prober.ExitCode != 0 ? ": " + LastErrors() : "")}";
        return info;
    }

    /// <summary>The prober's answer as size and rate; none without a video stream of a sensible size.</summary>
    public static VideoInfo? ParseProbe(string json, double? forcedFramesPerSecond = null)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
                return null;
            var stream = streams[0];
            var width = stream.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : 0;
            var height = stream.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : 0;
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
                return null;
            var rate = forcedFramesPerSecond ?? Rate(stream, "avg_frame_rate") ?? Rate(stream, "r_frame_rate") ?? 30;
            return new VideoInfo(width, height, Math.Clamp(rate, 1, 240));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static double? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        var parts = value.GetString()!.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var numerator))
            return null;
        var denominator = 1.0;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out denominator))
            return null;
        var rate = numerator / denominator;
        return double.IsFinite(rate) && rate > 0 ? rate : null;
    }

    private IEnumerable<string> DecoderArguments(VideoInfo info) => new[]
    {
        "-nostdin", "-hide_banner", "-loglevel", "error",
        // The file protocol only: a name is never read as another protocol or a device.
        "-i", "file:" + Clip.FilePath,
        "-map", "0:v:0", "-an", "-sn", "-dn",
        // A constant rate: frame n is shown at n / rate.
        "-r", info.FramesPerSecond.ToString("R", CultureInfo.InvariantCulture),
        "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    };

    private Process? Start(string program, IEnumerable<string> arguments, bool isProber = false)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        lock (_gate)
        {
            if (_disposed)
                return null;
            var process = new Process { StartInfo = start };
            process.ErrorDataReceived += (_, e) => KeepErrorLine(e.Data);
            process.Start();
            process.BeginErrorReadLine();
            if (isProber)
            {
                _prober = process;
            }
            else
            {
                _process = process;
                ProcessId = process.Id;
            }
            return process;
        }
    }

    private void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_errorLines)
        {
            _errorLines.Enqueue(line.Trim());
            while (_errorLines.Count > 3)
                _errorLines.Dequeue();
        }
    }

    private string LastErrors()
    {
        lock (_errorLines)
            return _errorLines.Count == 0 ? "the decoder stopped" : string.Join(" | ", _errorLines);
    }

    private static void CopyInto(SKBitmap bitmap, byte[] frame)
    {
        var pixels = bitmap.GetPixels();
        var row = bitmap.Width * 4;
        if (bitmap.RowBytes == row)
        {
            Marshal.Copy(frame, 0, pixels, frame.Length);
        }
        else
        {
            for (var y = 0; y < bitmap.Height; y++)
                Marshal.Copy(frame, y * row, pixels + y * bitmap.RowBytes, row);
        }
        bitmap.NotifyPixelsChanged();
    }

    private void FreeBitmaps()
    {
        while (_free.TryTake(out var free))
        {
            Owners.Remove(free);
            free.Dispose();
        }
        while (_decoded.TryDequeue(out var queued))
        {
            Owners.Remove(queued);
            queued.Dispose();
        }
    }

    private static void End(Process? process)
    {
        try
        {
            if (process is { HasExited: false })
                process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>Ends the programs of this play (and anything they started) and frees the frames not on screen.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _stop.Cancel();
            End(_prober);
            End(_process);
            if (_workerDone)
                FreeBitmaps();
        }
    }
}
