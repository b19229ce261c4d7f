using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Audio;

namespace Tandrel.Desktop.Audio;

/// <summary>
/// The sound card: one Raylib audio stream of 32-bit float stereo, which the device pulls from the
/// attached mixer on its own thread, so mixing and the decoding of streamed music never run on the
/// main loop. Without a device the player still runs: <see cref="Open"/> then gives an output that
/// consumes the sound at the frame clock's pace, and says so once.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device buffer: about 23 ms at 44.1 kHz, short enough to follow a pause.</summary>
    private const int BufferFrames = 1024;

    // The device's callback is a static function: it reaches the one open output through this field.
    private static volatile AudioMixer? _mixer;
    private static int _open;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
    }

    /// <summary>The sound card when one can be opened, else a silent output that keeps time (with one warning).</summary>
    public static IAudioOutput Open(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("The sound card is open already.");
        try
        {
            // The device's own complaints would land on standard output, among the trace lines; ours is the one warning.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
                return Silent();
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return Silent();
            }
            unsafe
            {
                Raylib.SetAudioStreamCallback(stream, &Fill);
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Silent();
        }

        static IAudioOutput Silent()
        {
            Interlocked.Exchange(ref _open, 0);
            Log.Warning("No sound device could be opened: the game plays without sound.");
            return new SimulatedAudioOutput();
        }
    }

    public void Attach(AudioMixer? mixer) => _mixer = mixer;

    /// <summary>Without a sound card the ALSA library prints dozens of lines while the device is looked for; they say nothing new.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            unsafe
            {
                _ = snd_lib_error_set_handler(&IgnoreAlsaError);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to quieten.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The handler is variadic in C; the arguments after the format are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    /// <summary>The device keeps its own time.</summary>
    public void Advance(double seconds)
    {
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _mixer = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _stream = default;
        Interlocked.Exchange(ref _open, 0);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            if (_mixer is { } mixer)
                mixer.Mix(output);
            else
                output.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread: this buffer stays silent.
            output.Clear();
        }
    }
}
