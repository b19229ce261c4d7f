using Render.Structs.Reading;

namespace Render.Structs.Classify;

/// <summary>
/// The store's popup configuration for one store.
/// </summary>
public struct Store : IDocumentRecord<Store>
{
    public StoreRender render;

    public static RecordLayout<Store> Layout { get; } = new RecordLayout<Store>("Store")
        .Record<StoreRender>("render", static (ref r, v) => r.render = v);
}
