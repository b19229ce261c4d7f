/*
 * Turns an audio element's string settings into typed values once, in the constructor; a setting
 * left blank or null keeps the default its field declares, so the initialisers below are part of
 * the parsing rules.
 */
using Render.Structs.Game;
using Render.Utils;

namespace Render.Components.Elements;

/// <summary>The settings of an audio element, parsed from its record. Times are seconds.</summary>
public sealed class GeAudioConfig
{
    public GeAudioConfig(Element config)
    {
        url = config.url ?? "";
        newVolume = config.newVolume;
        // The record holds milliseconds, so "1500" becomes 1.5; a blank value leaves the delay at
        // 0.
        if (!string.IsNullOrWhiteSpace(config.delay))
            delay = Number.FromString(config.delay) / 1000f;
        // A count, so it is not divided like the times around it; blank leaves 1.
        if (!string.IsNullOrWhiteSpace(config.repeat))
            repeat = Number.FromString(config.repeat);
        if (!string.IsNullOrWhiteSpace(config.repeatDelay))
            repeatDelay = Number.FromString(config.repeatDelay) / 1000f;
        if (config.autoplay != null)
            autoplay = TruthValue.Read(config.autoplay, whenAbsent: false);
        isPlaying = config.isPlaying;
        if (config.fadeIn.isActive != null)
            fadeInIsActive = TruthValue.Read(config.fadeIn.isActive, whenAbsent: false);
        if (config.fadeIn.duration != null)
            fadeInDuration = Float.FromString(config.fadeIn.duration) / 1000f;
        if (config.fadeOut.isActive != null)
            fadeOutIsActive = TruthValue.Read(config.fadeOut.isActive, whenAbsent: false);
        if (config.fadeOut.duration != null)
            fadeOutDuration = Float.FromString(config.fadeOut.duration) / 1000f;
        // Both lists are taken over by reference and may be null, so a change made through this
        // object also reaches the record's list.
        stopTypeList = config.stopTypeList;
        stopList = config.stopList;
    }

    public string url = "";
    /// <summary>
    /// The constructor does not set this from the record; only newVolume comes from there.
    /// </summary>
    public float volume = 1;
    public float newVolume = 1;
    public float delay;
    public int repeat = 1;
    public float repeatDelay;
    public bool autoplay;
    public bool isPlaying;
    public bool fadeInIsActive;
    public float fadeInDuration;
    public bool fadeOutIsActive;
    public float fadeOutDuration;
    public List<string?>? stopTypeList;
    public List<string?>? stopList;
}
