using Render.Structs.Reading;

namespace Render.Structs.Classify;

/// <summary>
/// Where the sign-in popup is offered.
/// </summary>
public struct StoreRenderPlatform : IDocumentRecord<StoreRenderPlatform>
{
    public string? platform;

    /// <summary>Language codes for which the sign-in popup is offered.</summary>
    public List<string?>? supportLanguages;

    public static RecordLayout<StoreRenderPlatform> Layout { get; } = new RecordLayout<StoreRenderPlatform>("StoreRenderPlatform")
        .Text("platform", static (ref r, v) => r.platform = v)
        .Texts("supportLanguages", static (ref r, v) => r.supportLanguages = v);
}
