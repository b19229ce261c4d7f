/*
 * Binds two document objects to dictionaries whose values are records with layouts of their own.
 * The platform name is the dictionary key, and a map stays null until its setter runs.
 */
using Render.Structs.Reading;

namespace Render.Structs.Classify;

/// <summary>
/// Popup configuration: sign-in and advertisement, per platform name.
/// </summary>
public struct StoreRender : IDocumentRecord<StoreRender>
{
    public Dictionary<string, StoreRenderPlatform>? sign;
    public Dictionary<string, RenderAdvertisementPlatform>? advertisement;

    public static RecordLayout<StoreRender> Layout { get; } = new RecordLayout<StoreRender>("StoreRender")
        .RecordMap<StoreRenderPlatform>("sign", static (ref r, v) => r.sign = v)
        .RecordMap<RenderAdvertisementPlatform>("advertisement", static (ref r, v) => r.advertisement = v);
}
