using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Media.Video;

/// <summary>
/// Plays a clip into a texture on the frame clock. Decoding runs on a worker (<see cref="VideoDecoder"/>);
/// each frame of the loop this player only swaps the frame that is due into the texture. Frame n is
/// due n / rate seconds after the first one showed; when the decoder falls behind, playback waits for
/// it rather than skipping, so a play shows every frame, in a window and headless alike. The end of the
/// stream raises <see cref="LoopPointReached"/> once the last frame has had its time.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    private readonly MainLoop _loop;
    private readonly Action _tick;
    private readonly Dictionary<ushort, float> _audioVolumes = new();
    private VideoDecoder? _decoder;
    private bool _ticking;
    private double _time;

    public VideoPlayer(MainLoop loop)
    {
        _loop = loop;
        _tick = () => Tick(_loop.Clock.DeltaTime);
    }

    public VideoClip? Clip { get; set; }

    /// <summary>Where frames go; every video shares <see cref="VideoTexture.Shared"/> unless told otherwise.</summary>
    public Texture2D TargetTexture { get; set; } = VideoTexture.Shared;

    /// <summary>Kept for the author's setting; a player starts only when told to.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Frames shown in the current play.</summary>
    public int FramesShown { get; private set; }

    /// <summary>The decoder program's process of the current play, 0 when none runs.</summary>
    public int DecoderProcessId => _decoder?.ProcessId ?? 0;

    /// <summary>Every frame of the current play is decoded (or decoding stopped).</summary>
    internal bool IsDecoded => _decoder?.IsEnded ?? true;

    /// <summary>Frames decoded and waiting to be shown.</summary>
    internal int QueuedFrames => _decoder?.QueuedFrames ?? 0;

    /// <summary>The play reached the end of the stream.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>A clip is set and the decoding programs exist (their absence is warned about once).</summary>
    public bool CanPlay => Clip is { IsDisposed: false } && VideoTools.Locate() != null;

    /// <summary>
    /// The volume of an audio track. Video sound is not decoded yet: the value is kept for the mixer
    /// that will take the clip's audio.
    /// </summary>
    public void SetDirectAudioVolume(ushort track, float volume) => _audioVolumes[track] = Math.Clamp(volume, 0, 1);

    public float GetDirectAudioVolume(ushort track) => _audioVolumes.TryGetValue(track, out var v) ? v : 1;

    /// <summary>Continues a paused play, or starts the clip from its beginning.</summary>
    public void Play()
    {
        if (IsPlaying && IsPaused)
        {
            IsPaused = false;
            return;
        }
        if (IsPlaying)
            return;
        if (Clip is not { IsDisposed: false } clip || VideoTools.Locate() is not { } tools)
            return;
        EndDecoder();
        _decoder = new VideoDecoder(clip, tools.Decoder, tools.Prober);
        FramesShown = 0;
        _time = 0;
        IsPlaying = true;
        IsPaused = false;
        Attach();
    }

    public void Pause()
    {
        if (IsPlaying)
            IsPaused = true;
    }

    /// <summary>Ends the play; the last frame shown stays in the texture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        EndDecoder();
        Detach();
    }

    /// <summary>One frame of the loop: shows whatever frames became due.</summary>
    internal void Tick(double deltaSeconds)
    {
        if (!IsPlaying || IsPaused || _decoder is not { } decoder)
            return;
        if (FramesShown == 0)
        {
            if (decoder.TryTake(out var first))
            {
                Show(first);
                _time = 0;
                return;
            }
            if (decoder.IsEnded && !decoder.TryTake(out _))
                Fail(decoder, "holds no frames");
            return;
        }
        var frameTime = 1.0 / (decoder.Info?.FramesPerSecond ?? 30);
        _time += Math.Max(0, deltaSeconds);
        while (_time >= FramesShown * frameTime - 1e-9)
        {
            if (decoder.TryTake(out var frame))
            {
                Show(frame);
                continue;
            }
            if (decoder.IsEnded)
            {
                // The last frame may have been queued just before the end was marked.
                if (decoder.TryTake(out frame))
                {
                    Show(frame);
                    continue;
                }
                if (decoder.Failure != null)
                {
                    Fail(decoder, null);
                    return;
                }
                Stop();
                LoopPointReached?.Invoke(this);
                return;
            }
            // The decoder is behind: hold the clock at the frame that is due.
            _time = FramesShown * frameTime;
            break;
        }
    }

    private void Show(SkiaSharp.SKBitmap frame)
    {
        var old = TargetTexture.Swap(frame);
        FramesShown++;
        if (!ReferenceEquals(old, frame))
            VideoDecoder.Release(old);
    }

    /// <summary>A failed play logs why and stops without reporting an end, so repeats do not restart it over and over.</summary>
    private void Fail(VideoDecoder decoder, string? reason)
    {
        Log.Error(decoder.Failure ?? $"\"{decoder.Clip.Name}\" {reason}");
        Stop();
    }

    private void Attach()
    {
        if (_ticking)
            return;
        _loop.Add(FrameStage.Update, _tick);
        _ticking = true;
    }

    private void Detach()
    {
        if (!_ticking)
            return;
        _loop.Remove(FrameStage.Update, _tick);
        _ticking = false;
    }

    private void EndDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    public void Dispose()
    {
        Stop();
        LoopPointReached = null;
    }
}
