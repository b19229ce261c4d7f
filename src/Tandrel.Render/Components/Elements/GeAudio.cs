using System.Globalization;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Models.Db;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;

namespace Render.Components.Elements;

/// <summary>
/// Music, sound and voice. An audio element has no view: it lives in the app-wide list
/// (<see cref="App.App.audios"/>), outlives the scene that made it, is updated by the app every frame,
/// replaces an earlier element of its id, and is dropped once stopped when its scene is no longer
/// the current one. Its volume is its own times the player's volume for its kind (sys.env.&lt;type&gt;.1).
/// </summary>
public sealed class GeAudio : GeGameObject
{
    /// <summary>A fade begins just above zero: zero means no fade is running.</summary>
    private const float FadeStart = 0.000001f;

    public float _fadeInElapsedTime;
    public float _fadeOutElapsedTime;
    public GeAudioConfig _audioConfig;
    public AudioSource? audioSource;

    private string? _loadedUrl;
    private int _loads;

    public GeAudio(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = config.type ?? "";
        _audioConfig = new GeAudioConfig(_config);
        RemoveFromApp(GetId());
        App.App.audios.Add(this);
        Init();
    }

    /// <summary>Makes the element for a record; a record without a url makes none.</summary>
    public static GeAudio? Create(GeScene scene, Element record) =>
        string.IsNullOrWhiteSpace(record.url) ? null : new GeAudio(scene, record);

    public override void SetConfig()
    {
        base.SetConfig();
        _audioConfig = new GeAudioConfig(_config);
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        audioSource ??= AudioMixer.Current.CreateSource("GeAudio:" + geType + "-" + GetId());
        PatchConfig(_config);
        var url = _audioConfig.url;
        // The same medium again keeps what is playing; a new one replaces it when it arrives.
        if (audioSource.Clip != null && url == _loadedUrl)
            return;
        var load = ++_loads;
        Request.Request.LoadAudioCallback(url, clip => Arrived(load, url, clip));
    }

    private void Arrived(int load, string url, AudioClip? clip)
    {
        if (load != _loads || audioSource == null || audioSource.IsRemoved)
        {
            // A newer load or the element's end came first.
            clip?.Dispose();
            return;
        }
        var previous = audioSource.Clip;
        audioSource.Clip = clip;
        _loadedUrl = url;
        if (previous != null && !ReferenceEquals(previous, clip))
            previous.Dispose();
        if ((_audioConfig.autoplay || _audioConfig.isPlaying) && !_isPlaying)
            Play();
    }

    /// <summary>
    /// Takes a change of the record. A volume in it is scaled by the player's volume for this kind and
    /// kept as the volume the element plays at; without one the earlier volume stays.
    /// </summary>
    public override void PatchConfig(Element newConfig)
    {
        var volumeText = newConfig.volume;
        // A record that never names a volume plays at its full share rather than in silence.
        if (string.IsNullOrWhiteSpace(volumeText) && string.IsNullOrWhiteSpace(_config.volume) && _loads == 0)
            volumeText = "1";
        Element.Merge(ref _config, newConfig);
        if (!string.IsNullOrWhiteSpace(volumeText))
            _config.newVolume = Math.Clamp(Float.FromString(volumeText) * SystemVolume(), 0f, 1f);
        SetConfig();
    }

    /// <summary>The player's volume for this kind of audio; a value that is not a number counts as 0.</summary>
    public float SystemVolume()
    {
        var value = Db.Get("sys.env." + geType + ".1", false);
        var volume = Float.FromString(JsonText.Of(value));
        return float.IsFinite(volume) ? volume : 0f;
    }

    public override void Invoke(string funcName, object?[]? args)
    {
        switch (funcName)
        {
            case "play": Play(); break;
            case "pause": Pause(); break;
            case "resume": Resume(); break;
            case "stop": Stop(); break;
            case "SetVolume":
                var first = args is { Length: > 0 } ? Convert.ToString(args[0], CultureInfo.InvariantCulture) : null;
                SetVolume(Float.FromString(first));
                break;
        }
    }

    public bool CheckCanPlay() => audioSource is { IsRemoved: false, Clip: not null };

    public void Play()
    {
        _playCount = 0;
        _isPlaying = false;
        if (!CheckCanPlay())
            return;
        _isPlaying = true;
        OnStart();
        Start();
    }

    public void Pause()
    {
        if (!CheckCanPlay())
            return;
        OnPause();
        if (_isPlaying)
        {
            audioSource!.Pause();
            Report("pause");
        }
    }

    public void Resume()
    {
        if (!CheckCanPlay())
            return;
        OnResume();
        if (_isPlaying)
        {
            audioSource!.UnPause();
            Report("resume");
        }
    }

    public void Stop()
    {
        _isPlaying = false;
        _playCount = RecordRepeat();
        if (!CheckCanPlay())
            return;
        OnStop();
        if (_audioConfig.fadeOutIsActive && _audioConfig.fadeOutDuration > 0)
        {
            _fadeInElapsedTime = 0;
            _fadeOutElapsedTime = FadeStart;
            Report("fadeout");
        }
        else
        {
            _Stop();
        }
    }

    public void SetVolume(float volume)
    {
        if (audioSource == null)
            return;
        audioSource.Volume = volume;
        Report("volume");
    }

    /// <summary>One play has ended: play again while the repeat count asks for it, else finish.</summary>
    public void DefaultOnComplete()
    {
        _playCount += 1;
        OnEachComplete();
        var count = _audioConfig.repeat;
        if (count < 0 || (count != 0 && _playCount < count))
        {
            Repeat();
            return;
        }
        _playCount = 0;
        _isPlaying = false;
        Report("complete");
        OnComplete();
    }

    public void Repeat()
    {
        if (!CheckCanPlay())
            return;
        audioSource!.PlayDelayed(_audioConfig.repeatDelay);
        Report("play");
    }

    public void Reset()
    {
        _playCount = 0;
        _isPlaying = false;
    }

    public override void Update() => HandlerUpdete();

    /// <summary>The frame's step: fades, and the end of a play once the player has gone quiet.</summary>
    public void HandlerUpdete()
    {
        var frameTime = (float)(MainLoop.CurrentOrNull?.Clock.DeltaTime ?? 0);
        var config = _audioConfig;
        if (_fadeOutElapsedTime > 0 && _fadeOutElapsedTime < config.fadeOutDuration)
        {
            _fadeOutElapsedTime += frameTime;
            float factor;
            if (_fadeOutElapsedTime > config.fadeOutDuration)
            {
                _fadeOutElapsedTime = 0;
                factor = 1;
                _Stop();
            }
            else
            {
                factor = _fadeOutElapsedTime / config.fadeOutDuration;
            }
            if (audioSource != null)
                audioSource.Volume = (1 - factor) * config.newVolume;
        }
        if (!_isPlaying || !CheckCanPlay())
            return;
        if (_fadeInElapsedTime > 0 && _fadeInElapsedTime < config.fadeInDuration)
        {
            _fadeInElapsedTime += frameTime;
            float factor;
            if (_fadeInElapsedTime > config.fadeInDuration)
            {
                _fadeInElapsedTime = 0;
                factor = 1;
            }
            else
            {
                factor = _fadeInElapsedTime / config.fadeInDuration;
            }
            audioSource!.Volume = factor * config.newVolume;
        }
        if (_lifecycle is "destroyed" or "beforeDestroy" || audioSource!.IsPlaying)
            return;
        DefaultOnComplete();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _loads++;
        if (audioSource != null)
        {
            var clip = audioSource.Clip;
            audioSource.Remove();
            clip?.Dispose();
        }
    }

    /// <summary>Destroys and drops the first audio element of the app with this id.</summary>
    public static void RemoveFromApp(string id)
    {
        var audios = App.App.audios;
        var index = audios.FindIndex(a => a.GetId() == id);
        if (index < 0)
            return;
        var found = audios[index];
        audios.RemoveAt(index);
        found.Destroy();
    }

    private void Start()
    {
        RunStopLists();
        var config = _audioConfig;
        var source = audioSource!;
        source.Volume = config.newVolume;
        source.Loop = false;
        source.PlayDelayed(config.delay);
        _fadeOutElapsedTime = 0;
        if (config.fadeInIsActive)
        {
            if (config.fadeInDuration > 0)
            {
                _fadeInElapsedTime = FadeStart;
                source.Volume = 0;
            }
        }
        Report("play");
    }

    /// <summary>
    /// Stops other audio by kind and by id through the audio job. The element itself is out of the
    /// list meanwhile: a music that stops "all music" does not stop itself.
    /// </summary>
    private void RunStopLists()
    {
        var config = _audioConfig;
        if (config.stopTypeList == null && config.stopList == null)
            return;
        var audios = App.App.audios;
        var index = audios.IndexOf(this);
        if (index >= 0)
            audios.RemoveAt(index);
        try
        {
            if (config.stopTypeList != null)
                RunAudioJob("stopTypeList", new Element { stopTypeList = config.stopTypeList });
            if (config.stopList != null)
                RunAudioJob("stopList", new Element { stopList = config.stopList });
        }
        finally
        {
            if (index >= 0 && !audios.Contains(this))
                audios.Insert(Math.Min(index, audios.Count), this);
        }
    }

    private void RunAudioJob(string action, Element payload)
    {
        var job = new Job { type = JobType.Audio, action = action, payload = payload };
        GeJobFactory.NewJob(_scene.app.Kinds.Jobs, job)?.Execute(_scene);
    }

    /// <summary>Stops the player; leftover audio of a scene that is no longer current goes with it.</summary>
    private void _Stop()
    {
        audioSource?.Stop();
        Report("stop");
        if (App.App.currentSceneUuid != _scene.GetId())
        {
            var audios = App.App.audios;
            if (audios.Remove(this))
                Destroy();
        }
    }

    /// <summary>The record's repeat as the common settings read it: -1 when blank.</summary>
    private int RecordRepeat() => string.IsNullOrWhiteSpace(_config.repeat) ? -1 : Number.FromString(_config.repeat);

    private void Report(string action) =>
        PlayerEvents.RaiseAudioChanged(GetId(), geType, action, MathF.Round(audioSource?.Volume ?? 0f, 4));
}
