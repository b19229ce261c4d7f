/*
 * Holds the starting volumes and the text shifts; the volumes have non-zero defaults, so
 * construction matters here.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Render settings of a game.
/// </summary>
public struct AppMetaRender : IDocumentRecord<AppMetaRender>
{
    public AppMetaRenderInitSysVolume initSysVolume;

    /// <summary>Text shift per font family name.</summary>
    public Dictionary<string, AppMetaRenderTextOffset>? textOffset;

    /// <summary>
    /// Only new runs this constructor; default(AppMetaRender) skips it and leaves every volume at
    /// 0.
    /// </summary>
    public AppMetaRender()
    {
        initSysVolume = new AppMetaRenderInitSysVolume();
    }

    /// <summary>
    /// The factory passed here supplies a record that already has its volume defaults.
    /// </summary>
    public static RecordLayout<AppMetaRender> Layout { get; } = new RecordLayout<AppMetaRender>("AppMetaRender", static () => new AppMetaRender())
        .Record<AppMetaRenderInitSysVolume>("initSysVolume", static (ref r, v) => r.initSysVolume = v)
        .RecordMap<AppMetaRenderTextOffset>("textOffset", static (ref r, v) => r.textOffset = v);
}
