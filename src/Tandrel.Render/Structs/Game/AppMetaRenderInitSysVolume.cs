/*
 * Supplies the four starting volumes, with defaults set in the constructor and replaced one by one
 * by the layout's setters.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Initial volumes written into the player's settings row when it is created; 0.6 each when not given.
/// </summary>
public struct AppMetaRenderInitSysVolume : IDocumentRecord<AppMetaRenderInitSysVolume>
{
    public float music;
    public float sound;
    public float voice;
    public float video;

    public const float DefaultVolume = 0.6f;

    /// <summary>
    /// Needed because a zeroed struct would mean 0 for each volume, which cannot be told from a
    /// volume given as 0.
    /// </summary>
    public AppMetaRenderInitSysVolume()
    {
        music = DefaultVolume;
        sound = DefaultVolume;
        voice = DefaultVolume;
        video = DefaultVolume;
    }

    /// <summary>
    /// Starting from the factory's record, a document giving only music 0.2 yields 0.2, 0.6, 0.6
    /// and 0.6.
    /// </summary>
    public static RecordLayout<AppMetaRenderInitSysVolume> Layout { get; } = new RecordLayout<AppMetaRenderInitSysVolume>("AppMetaRenderInitSysVolume", static () => new AppMetaRenderInitSysVolume())
        .Float("music", static (ref r, v) => r.music = v)
        .Float("sound", static (ref r, v) => r.sound = v)
        .Float("voice", static (ref r, v) => r.voice = v)
        .Float("video", static (ref r, v) => r.video = v);
}
