using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Media.Video;

/// <summary>
/// Plays a clip into a texture on the frame clock. Decoding runs on a worker (<see cref="VideoDecoder"/>);
/// each frame of the loop this player only swaps the frame that is due into the texture. Frame n is
/// due n / rate seconds after the first one showed; when the decoder falls behind, playback waits for
/// it rather than skipping, so a play shows every frame, in a window and headless alike. The end of the
/// stream raises <see cref="LoopPointReached"/> once the last frame has had its time. The clip's sound
/// plays through the game's mixer (<see cref="VideoSoundTrack"/>), held to the picture: a frame waits
/// until its sound is decoded too, and the sound never runs ahead of the frames shown.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    private readonly MainLoop _loop;
    private readonly Action _tick;
    private readonly Dictionary<ushort, float> _audioVolumes = new();
    private readonly AudioMixer _mixer;
    private VideoDecoder? _decoder;
    private VideoSoundTrack? _sound;
    private AudioSource? _soundSource;
    private bool _ticking;
    private double _time;

    /// <summary>A player on this loop whose sound goes to the given mixer (the running game's by default).</summary>
    public VideoPlayer(MainLoop loop, AudioMixer? mixer = null)
    {
        _loop = loop;
        _mixer = mixer ?? AudioMixer.Current;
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

    /// <summary>The current play's sound is decoded to its end (or it has none).</summary>
    internal bool IsSoundDecoded => _sound?.IsEnded ?? true;

    /// <summary>Seconds of the current play's sound given to the mixer so far.</summary>
    internal double SoundPlayedSeconds => _sound?.PlayedSeconds ?? 0;

    /// <summary>Frames decoded and waiting to be shown.</summary>
    internal int QueuedFrames => _decoder?.QueuedFrames ?? 0;

    /// <summary>The play reached the end of the stream.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>A clip is set and the decoding programs exist (their absence is warned about once).</summary>
    public bool CanPlay => Clip is { IsDisposed: false } && VideoTools.Locate() != null;

    /// <summary>The decoder program of the current play's sound, 0 when none runs.</summary>
    public int SoundProcessId => _sound?.ProcessId ?? 0;

    /// <summary>The volume of an audio track; track 0, the one played, takes it at once.</summary>
    public void SetDirectAudioVolume(ushort track, float volume)
    {
        var level = float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0, 1);
        _audioVolumes[track] = level;
        if (track == 0 && _soundSource != null)
            _soundSource.Volume = level;
    }

    public float GetDirectAudioVolume(ushort track) => _audioVolumes.TryGetValue(track, out var v) ? v : 1;

    /// <summary>Continues a paused play, or starts the clip from its beginning.</summary>
    public void Play()
    {
        if (IsPlaying && IsPaused)
        {
            IsPaused = false;
            _soundSource?.UnPause();
            return;
        }
        if (IsPlaying)
            return;
        if (Clip is not { IsDisposed: false } clip || VideoTools.Locate() is not { } tools)
            return;
        EndDecoder();
        _decoder = new VideoDecoder(clip, tools.Decoder, tools.Prober);
        StartSound(clip, tools.Decoder);
        FramesShown = 0;
        _time = 0;
        IsPlaying = true;
        IsPaused = false;
        Attach();
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPaused = true;
        _soundSource?.Pause();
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
            _sound?.SyncTo(0);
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
            // A frame shows once the sound of its whole time is there, so the two keep in step.
            if (_sound?.HasSoundFor((FramesShown + 1) * frameTime) == false)
            {
                _time = FramesShown * frameTime;
                break;
            }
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
        _sound?.SyncTo(_time);
    }

    /// <summary>Starts the clip's sound in the mixer at the play's volume; it is silent until the picture starts.</summary>
    private void StartSound(VideoClip clip, string decoderPath)
    {
        _sound = new VideoSoundTrack(clip, decoderPath, _mixer.SampleRate);
        _soundSource = _mixer.CreateSource("video:" + clip.Name);
        _soundSource.Volume = GetDirectAudioVolume(0);
        _soundSource.Clip = _sound.Clip;
        _soundSource.Play();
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
        _soundSource?.Remove();
        _soundSource = null;
        _sound?.Dispose();
        _sound = null;
    }

    public void Dispose()
    {
        Stop();
        LoopPointReached = null;
    }
}
