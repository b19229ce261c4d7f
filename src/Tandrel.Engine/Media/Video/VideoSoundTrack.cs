using System.Diagnostics;
using System.Runtime.InteropServices;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Audio;

namespace Tandrel.Engine.Media.Video;

/// <summary>
/// The sound of one play of a clip. The decoder program writes the first audio stream as 32-bit float
/// stereo at the mixer's rate to a pipe (started with an argument list, never through a shell); a
/// worker keeps a couple of seconds of it in a ring, and the mixer pulls it as a streamed clip. The
/// picture's clock decides how far the sound may go: it never runs ahead of the picture (a picture
/// that waits for its decoder holds the sound too, as silence), and when it has fallen behind (an
/// output that took fewer samples than the frame clock passed) it skips forward to the picture.
/// A clip without sound simply ends its track at once.
/// </summary>
public sealed class VideoSoundTrack : IDisposable
{
    public const int Channels = 2;

    /// <summary>Seconds of sound decoded ahead of what was played.</summary>
    public const double BufferSeconds = 2;

    /// <summary>How far the sound may run ahead of the picture's time: about a frame of the output's pulls.</summary>
    public const double LeadSeconds = 0.1;

    /// <summary>Sound further behind the picture than this skips forward to it.</summary>
    public const double LagSeconds = 0.2;

    private const int ChunkFrames = 4096;

    private readonly object _gate = new();
    private readonly float[] _ring;
    private readonly int _ringFrames;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _decoderPath;
    private Process? _process;
    private long _written;
    private long _read;
    private long _limit;
    private bool _ended;
    private bool _disposed;

    public VideoSoundTrack(VideoClip clip, string decoderPath, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        _decoderPath = decoderPath;
        _ringFrames = (int)Math.Ceiling(BufferSeconds * sampleRate);
        _ring = new float[_ringFrames * Channels];
        _limit = (long)Math.Round(LeadSeconds * sampleRate);
        Name = clip.Name;
        Clip = AudioClip.CreateStreamed(clip.Name + " (sound)", 0, Channels, sampleRate, Read, static _ => { });
        var worker = new Thread(() => Work(clip)) { IsBackground = true, Name = "video sound" };
        worker.Start();
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The track as the mixer reads it.</summary>
    public AudioClip Clip { get; }

    /// <summary>The decoder program's process id while it runs (0 before it started).</summary>
    public int ProcessId { get; private set; }

    /// <summary>No more sound will be decoded: the stream ended, there was none, or the track was stopped.</summary>
    public bool IsEnded
    {
        get
        {
            lock (_gate)
                return _ended;
        }
    }

    /// <summary>Seconds of the track decoded so far.</summary>
    public double DecodedSeconds
    {
        get
        {
            lock (_gate)
                return _written / (double)SampleRate;
        }
    }

    /// <summary>Seconds of the track given to the mixer (or skipped) so far.</summary>
    public double PlayedSeconds
    {
        get
        {
            lock (_gate)
                return _read / (double)SampleRate;
        }
    }

    /// <summary>Whether the sound up to this time of the play is decoded (or never will be).</summary>
    public bool HasSoundFor(double seconds)
    {
        lock (_gate)
            return _ended || _written >= (long)Math.Floor(seconds * SampleRate);
    }

    /// <summary>The picture has reached this time of the play: the sound may follow it a little and skips to it when far behind.</summary>
    public void SyncTo(double seconds)
    {
        lock (_gate)
        {
            var at = (long)Math.Round(Math.Max(0, seconds) * SampleRate);
            _limit = at + (long)Math.Round(LeadSeconds * SampleRate);
            var behind = at - (long)Math.Round(LagSeconds * SampleRate);
            if (_read < behind)
            {
                _read = Math.Min(behind, _written);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>The mixer's pull: what is decoded and allowed, then silence while the track waits; nothing once it is over.</summary>
    private int Read(float[] buffer, int offset, int count)
    {
        var frames = count / Channels;
        lock (_gate)
        {
            var available = (int)Math.Max(0, Math.Min(Math.Min(_written, _limit) - _read, frames));
            for (var i = 0; i < available; i++)
            {
                var at = (int)((_read + i) % _ringFrames) * Channels;
                buffer[offset + i * Channels] = _ring[at];
                buffer[offset + i * Channels + 1] = _ring[at + 1];
            }
            _read += available;
            if (available > 0)
                Monitor.PulseAll(_gate);
            if (_ended && _read >= _written)
                return available * Channels;
            Array.Clear(buffer, offset + available * Channels, (frames - available) * Channels);
            return frames * Channels;
        }
    }

    private void Work(VideoClip clip)
    {
        try
        {
            var process = Start(clip);
            if (process == null)
                return;
            var bytes = new byte[ChunkFrames * Channels * sizeof(float)];
            var output = process.StandardOutput.BaseStream;
            var pending = 0;
            while (!_stop.IsCancellationRequested)
            {
                var got = output.Read(bytes, pending, bytes.Length - pending);
                if (got <= 0)
                    break;
                pending += got;
                var whole = pending / (Channels * sizeof(float));
                if (whole == 0)
                    continue;
                Store(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole * Channels * sizeof(float))));
                var used = whole * Channels * sizeof(float);
                Buffer.BlockCopy(bytes, used, bytes, 0, pending - used);
                pending -= used;
            }
            process.WaitForExit();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or ObjectDisposedException)
        {
            if (!_stop.IsCancellationRequested)
                Log.Debug($"The sound of \"{Name}\" could not be decoded: {e.Message}");
        }
        finally
        {
            lock (_gate)
            {
                _ended = true;
                _process?.Dispose();
                _process = null;
                ProcessId = 0;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Copies decoded frames into the ring, waiting while it is full of sound not yet played.</summary>
    private void Store(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / Channels;
        var done = 0;
        lock (_gate)
        {
            while (done < frames)
            {
                while (_written - _read >= _ringFrames && !_stop.IsCancellationRequested)
                    Monitor.Wait(_gate);
                if (_stop.IsCancellationRequested)
                    throw new OperationCanceledException();
                var room = (int)Math.Min(_ringFrames - (_written - _read), frames - done);
                for (var i = 0; i < room; i++)
                {
                    var at = (int)((_written + i) % _ringFrames) * Channels;
                    _ring[at] = samples[(done + i) * Channels];
                    _ring[at + 1] = samples[(done + i) * Channels + 1];
                }
                _written += room;
                done += room;
            }
        }
    }

    private Process? Start(VideoClip clip)
    {
        var start = new ProcessStartInfo(_decoderPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error",
            // The file protocol only: a name is never read as another protocol or a device.
            "-i", "file:" + clip.FilePath,
            "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", "2", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", "f32le", "-acodec", "pcm_f32le", "pipe:1",
        })
        {
            start.ArgumentList.Add(argument);
        }
        lock (_gate)
        {
            if (_disposed)
                return null;
            var process = new Process { StartInfo = start };
            // A clip without sound makes the program say so and stop: that is no fault of the play.
            process.ErrorDataReceived += static (_, _) => { };
            process.Start();
            process.BeginErrorReadLine();
            _process = process;
            ProcessId = process.Id;
            return process;
        }
    }

    /// <summary>Ends the decoder program of this play; the mixer hears nothing more of it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _stop.Cancel();
            _ended = true;
            _written = _read;
            Monitor.PulseAll(_gate);
            try
            {
                if (_process is { HasExited: false })
                    _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
        }
    }
}
