/*
 * Binds one platform's advertisement entry: the layout pairs each document key with a setter that
 * takes the record by ref, so the value lands in the caller's struct and not in a copy.
 */
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Render.Structs.Classify;

/// <summary>
/// The advertisement plugin of one platform.
/// </summary>
public struct RenderAdvertisementPlatform : IDocumentRecord<RenderAdvertisementPlatform>
{
    public string? platform;
    /// <summary>
    /// Stays null until its setter runs, and single entries may be null too.
    /// </summary>
    public List<string?>? supportLanguages;

    /// <summary>The advertisement plugin scene.</summary>
    public Scene scene;

    public static RecordLayout<RenderAdvertisementPlatform> Layout { get; } = new RecordLayout<RenderAdvertisementPlatform>("RenderAdvertisementPlatform")
        .Text("platform", static (ref r, v) => r.platform = v)
        .Texts("supportLanguages", static (ref r, v) => r.supportLanguages = v)
        .Record<Scene>("scene", static (ref r, v) => r.scene = v);
}
